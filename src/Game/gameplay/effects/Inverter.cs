using System.Numerics;
using Quillo.Engine.Drawing;

// Inverts the picture's colours in a disc that grows from its centre.
public sealed class Inverter : CameraEffect
{
    public Vector2 Center;

    protected override void PrepareMaterial(Material material)
    {
        material.SetFloat("_Progress", Progress);
        material.SetFloat("_screenW", DesignResolution.Width);
        material.SetFloat("_screenH", DesignResolution.Height);
        material.SetFloat("_centerX", Center.X);
        material.SetFloat("_centerY", Center.Y);
    }
}
