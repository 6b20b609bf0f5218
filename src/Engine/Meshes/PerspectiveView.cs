using System.Numerics;

namespace Quillo.Engine.Meshes;

// What a perspective camera sees: an eye, its turn (looking along its local +Z with +Y up and +X to
// the right), the vertical field of view in degrees, the near and far distances and the view's width
// over its height; and the light it shows meshes in (a direction the light travels along, and the
// share of ambient light from 0 to 1).
public readonly record struct PerspectiveView(
    Vector3 Eye,
    Quaternion Rotation,
    float FieldOfView,
    float Near,
    float Far,
    float Aspect,
    Vector3 LightDirection,
    float Ambient)
{
    // A world point in the eye's own space: x right, y up, z the distance ahead.
    public Vector3 WorldToView(Vector3 world) => Vector3.Transform(world - Eye, Quaternion.Inverse(Rotation));

    // Clip coordinates as the window's graphics expect them: x, y and z from -w to w inside the view.
    public Vector4 ToClip(Vector3 world)
    {
        var view = WorldToView(world);
        var focal = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var depth = Far - Near;
        return new Vector4(
            view.X * focal / Aspect,
            view.Y * focal,
            view.Z * (Far + Near) / depth - 2f * Far * Near / depth,
            view.Z);
    }

    // Where a world point lands on a surface of the given size (origin top left, y down); false
    // when it lies behind the near plane.
    public bool TryWorldToSurface(Vector3 world, float surfaceWidth, float surfaceHeight, out Vector2 pixel)
    {
        var clip = ToClip(world);
        pixel = default;
        if (clip.W < Near) return false;
        pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * surfaceWidth, (1f - clip.Y / clip.W) * 0.5f * surfaceHeight);
        return true;
    }

    // How bright a surface facing along the normal is: the ambient share plus the light falling on it.
    public float Brightness(Vector3 normal)
    {
        var towardsLight = -Vector3.Normalize(LightDirection);
        var diffuse = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), towardsLight));
        return Math.Clamp(Ambient + (1f - Ambient) * diffuse, 0f, 1f);
    }
}
