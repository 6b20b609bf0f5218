/*
 * Feeds the dissolve shader its mask, colour and progress, with a mask offset worked out anew from
 * the camera's position on each call.
 */
using System.Numerics;
using Quillo.Engine.Drawing;

// Dissolves the picture through a mask that stays put in the world as the camera moves.
public sealed class Dissolve : CameraEffect
{
    public float Gradient = 1f;
    public Vector2 Offset;
    public Vector2 Scale = Vector2.One;
    public Texture? DissolveMask;
    public Color DissolveColor = Color.White;
    public float PerspectiveFactor = 1f;

    protected override void PrepareMaterial(Material material)
    {
        var camera = Transform.Position;
        // Overwrites whatever Offset held before. With a factor of 0.5, a camera at (4, 2) gives
        // (2, 1).
        Offset = new Vector2(camera.X, camera.Y) * PerspectiveFactor;
        material.SetFloat("_Gradient", Gradient);
        material.SetFloat("_Progress", Progress);
        material.SetVector("_Offset", AsVector(Offset));
        material.SetVector("_Scale", AsVector(Scale));
        material.SetTexture("_Mask", DissolveMask);
        material.SetColor("_DissolveColor", DissolveColor);
    }
}
