using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Tools.Extensions;

// Transform helpers whose x, y, z arguments default to not-a-number, meaning "keep the current
// component": SetPosition(y: 3) moves only the y of the world position.
public static partial class TransformUtils
{
    private const float RadiansToDegrees = 57.29578f;

    public static void Reset(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    public static void ApplyFrom(this Transform dst, Transform src)
    {
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        dst.LocalScale = src.LocalScale;
    }

    public static Vector3 Clone(this Vector3 vector) => new(vector.X, vector.Y, vector.Z);

    public static Vector2 Clone(this Vector2 vector) => new(vector.X, vector.Y);

    public static Vector3 ToVector(this Quaternion rotation) => Rotations.ToEuler(rotation);

    public static Quaternion ToQuaternion(this Vector3 eulerDegrees) => Rotations.FromEuler(eulerDegrees);

    public static float ToAngle(this Vector2 v) => MathF.Atan2(v.Y, v.X) * RadiansToDegrees;

    public static void SetPosition(this Transform transform, float x = float.NaN, float y = float.NaN, float z = float.NaN) =>
        transform.Position = Keep(transform.Position, x, y, z);

    public static void SetLocalPosition(this Transform transform, float x = float.NaN, float y = float.NaN, float z = float.NaN) =>
        transform.LocalPosition = Keep(transform.LocalPosition, x, y, z);

    public static void SetRotation(this Transform transform, float x = float.NaN, float y = float.NaN, float z = float.NaN) =>
        transform.EulerAngles = Keep(transform.EulerAngles, x, y, z);

    public static void SetLocalRotation(this Transform transform, float x = float.NaN, float y = float.NaN, float z = float.NaN) =>
        transform.LocalEulerAngles = Keep(transform.LocalEulerAngles, x, y, z);

    public static void SetScale(this Transform transform, float x = float.NaN, float y = float.NaN, float z = float.NaN) =>
        transform.LocalScale = Keep(transform.LocalScale, x, y, z);

    public static void SetAllScale(this Transform transform, float s) => transform.LocalScale = new Vector3(s);

    public static void SetScaleX(this Transform transform, float x) => SetScale(transform, x: x);

    public static void SetScaleY(this Transform transform, float y) => SetScale(transform, y: y);

    public static void SetScaleZ(this Transform transform, float z) => SetScale(transform, z: z);

    public static void SetScaleX(this SceneObject sceneObject, float x) => SetScaleX(sceneObject.Transform, x);

    public static void SetScaleY(this SceneObject sceneObject, float y) => SetScaleY(sceneObject.Transform, y);

    public static void SetScaleZ(this SceneObject sceneObject, float z) => SetScaleZ(sceneObject.Transform, z);

    // Takes a snapshot of the direct children first, so the action may re-parent or destroy them.
    public static void ForAllChildren(this Transform transform, Action<Transform> action)
    {
        foreach (var child in transform.Children.ToArray()) action(child);
    }

    public static void ForAllChildren(this SceneObject sceneObject, Action<Transform> action) => ForAllChildren(sceneObject.Transform, action);

    public static Vector3 To3(this Vector2 v, float z = 0) => new(v.X, v.Y, z);

    public static Vector2 To2(this Vector3 v) => new(v.X, v.Y);

    // Each component drawn with the engine's random in [-b/2, b/2] for the bounds component b.
    public static Vector3 RandomPointInside(this Vector3 bounds) => new(
        EngineRandom.Range(-bounds.X / 2, bounds.X / 2),
        EngineRandom.Range(-bounds.Y / 2, bounds.Y / 2),
        EngineRandom.Range(-bounds.Z / 2, bounds.Z / 2));

    // Scales the rectangle's size delta by one factor, keeping its proportions: the smaller of the
    // two ratios to fit inside width × height, the larger to cover it.
    public static void Rescale(this RectTransform rect, int width, int height, RESCALE_MODE fit = RESCALE_MODE.FIT)
    {
        var size = rect.SizeDelta;
        // A rectangle without a width or a height has no proportions to keep.
        if (size.X == 0f || size.Y == 0f) return;
        var widthFactor = width / size.X;
        var heightFactor = height / size.Y;
        var factor = fit == RESCALE_MODE.COVER ? MathF.Max(widthFactor, heightFactor) : MathF.Min(widthFactor, heightFactor);
        rect.SizeDelta = new Vector2(factor * size.X, factor * size.Y);
    }

    private static Vector3 Keep(Vector3 current, float x, float y, float z) => new(
        float.IsNaN(x) ? current.X : x,
        float.IsNaN(y) ? current.Y : y,
        float.IsNaN(z) ? current.Z : z);
}
