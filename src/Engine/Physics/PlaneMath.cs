using System.Numerics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillo.Engine.Physics;

// The seam between the engine's 3D transforms and the physics plane: x and y, and the angle about z.
internal static class PlaneMath
{
    public static AetherVector2 ToAether(this Vector2 value) => new(value.X, value.Y);

    public static Vector2 ToNumerics(this AetherVector2 value) => new(value.X, value.Y);

    public static Vector2 ToPlane(this Vector3 value) => new(value.X, value.Y);

    // The angle of the rotated x axis in the plane, in radians, counter-clockwise.
    public static float AngleOf(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion RotationOf(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    public static bool IsFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);

    // Where to put a new body when its transform is not a number: the origin, unturned.
    public static AetherVector2 FiniteOrOrigin(Vector3 position) => IsFinite(position.ToPlane()) ? position.ToPlane().ToAether() : default;

    public static float FiniteOrZero(float angle) => float.IsFinite(angle) ? angle : 0f;

    public static Vector2 Rotate(Vector2 value, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(value.X * cos - value.Y * sin, value.X * sin + value.Y * cos);
    }
}
