using System.Numerics;
using Quillo.Engine.Drawing;

// A ring that runs out from its origin and bends the picture as it passes.
public sealed class ShockWave : CameraEffect
{
    public float WaveWidth = 0.1f;
    public float Force = 0.1f;
    public Vector2 Origin;

    protected override void PrepareMaterial(Material material)
    {
        material.SetFloat("_Progress", Progress);
        material.SetFloat("_Width", WaveWidth);
        material.SetFloat("_Force", Force);
        material.SetVector("_Origin", AsVector(Origin));
    }
}
