/*
 * Sends the mask and its tuning values to the deformation shader, through the material
 * CameraEffect builds at creation.
 */
using System.Numerics;
using Quillo.Engine.Drawing;

// Pushes the picture's pixels along a deformation mask.
public sealed class Deform : CameraEffect
{
    public float Force;
    public float Gradient = 1f;
    public Vector2 Offset;
    public Vector2 Scale = Vector2.One;
    public Texture? Mask;

    /// <summary>
    /// Sends the whole set on each call, so a field changed mid-effect shows from the next one.
    /// </summary>
    protected override void PrepareMaterial(Material material)
    {
        material.SetFloat("_Gradient", Gradient);
        material.SetFloat("_Force", Force);
        material.SetFloat("_Progress", Progress);
        material.SetVector("_Offset", AsVector(Offset));
        material.SetVector("_Scale", AsVector(Scale));
        material.SetTexture("_DeformTexture", Mask);
    }
}
