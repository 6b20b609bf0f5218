/*
 * Gives transforms and scene objects the same calls for scaling, moving and searching. The
 * scene-object overloads fetch the Transform and hand over to the transform overloads, so
 * behaviour is changed there, once for both. Nothing is cached: each axis setter reads the current
 * vector and writes a whole one back. The child helpers look one level down and do not recurse.
 */
using System.Numerics;
using Quillo.Engine.Scene;

// Transform setters and child lookups. Each operation that takes a scene object works on its
// transform; the axis setters replace one component and keep the other two.
public static partial class Extensions
{
    public static void SetScale(this Transform? transform, float scale)
    {
        // A missing transform is skipped quietly; the axis and position setters have no such check
        // and need a real target.
        if (transform is null) return;
        transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// A null scene object becomes a null transform here, which the overload above ignores.
    /// </summary>
    public static void SetScale(this SceneObject? sceneObject, float scale) => SetScale(sceneObject?.Transform, scale);

    /// <summary>
    /// Vector3 is a value type, so the changed copy must be assigned back to take effect: scale (1,
    /// 2, 3) with x = 5 becomes (5, 2, 3).
    /// </summary>
    public static void SetScaleX(this Transform transform, float x) => transform.LocalScale = transform.LocalScale with { X = x };

    public static void SetScaleY(this Transform transform, float y) => transform.LocalScale = transform.LocalScale with { Y = y };

    public static void SetScaleZ(this Transform transform, float z) => transform.LocalScale = transform.LocalScale with { Z = z };

    public static void SetScaleX(this SceneObject sceneObject, float x) => SetScaleX(sceneObject.Transform, x);

    public static void SetScaleY(this SceneObject sceneObject, float y) => SetScaleY(sceneObject.Transform, y);

    public static void SetScaleZ(this SceneObject sceneObject, float z) => SetScaleZ(sceneObject.Transform, z);

    public static void SetPosition(this Transform transform, Vector3 pos) => transform.Position = pos;

    public static void SetPosition(this SceneObject sceneObject, Vector3 pos) => SetPosition(sceneObject.Transform, pos);

    /// <summary>
    /// Goes through Position; SetLocalPositionX and its siblings go through LocalPosition, so the
    /// two families are not interchangeable under a moved, turned or scaled parent.
    /// </summary>
    public static void SetPositionX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    public static void SetPositionY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    public static void SetPositionZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    public static void SetPositionX(this SceneObject sceneObject, float x) => SetPositionX(sceneObject.Transform, x);

    public static void SetPositionY(this SceneObject sceneObject, float y) => SetPositionY(sceneObject.Transform, y);

    public static void SetPositionZ(this SceneObject sceneObject, float z) => SetPositionZ(sceneObject.Transform, z);

    public static void SetLocalPosition(this Transform transform, Vector3 pos) => transform.LocalPosition = pos;

    public static void SetLocalPosition(this SceneObject sceneObject, Vector3 pos) => SetLocalPosition(sceneObject.Transform, pos);

    public static void SetLocalPositionX(this Transform transform, float x) => transform.LocalPosition = transform.LocalPosition with { X = x };

    public static void SetLocalPositionY(this Transform transform, float y) => transform.LocalPosition = transform.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this Transform transform, float z) => transform.LocalPosition = transform.LocalPosition with { Z = z };

    public static void SetLocalPositionX(this SceneObject sceneObject, float x) => SetLocalPositionX(sceneObject.Transform, x);

    public static void SetLocalPositionY(this SceneObject sceneObject, float y) => SetLocalPositionY(sceneObject.Transform, y);

    public static void SetLocalPositionZ(this SceneObject sceneObject, float z) => SetLocalPositionZ(sceneObject.Transform, z);

    // Walks the live child list; TransformUtils.ForAllChildren walks a snapshot instead.
    public static void ForAllChildren(this Transform transform, Action<Transform> action)
    {
        // ChildCount is read again on each turn, so the action should not add or detach children.
        // If it detaches child 0 of A, B, C, B slides to index 0 and the next turn visits C.
        for (var i = 0; i < transform.ChildCount; i++) action(transform.GetChild(i));
    }

    public static void ForAllChildren(this SceneObject sceneObject, Action<Transform> action) => ForAllChildren(sceneObject.Transform, action);

    // The first direct child with exactly that name (case-sensitive), or none.
    public static Transform? FindChildWithName(this Transform transform, string name)
    {
        foreach (var child in transform.Children)
        {
            // Stops at the first match, so later siblings with the same name are not reached.
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>
    /// The null-conditional access carries a failed search through as null.
    /// </summary>
    public static SceneObject? FindChildWithName(this SceneObject sceneObject, string name) =>
        FindChildWithName(sceneObject.Transform, name)?.SceneObject;

    /// <summary>
    /// Multiplies component by component, not as a dot product: (2, 3) and (4, 5) give (8, 15).
    /// </summary>
    public static Vector2 Multiply(this Vector2 a, Vector2 b) => a * b;

    public static Vector3 Multiply(this Vector3 a, Vector3 b) => a * b;
}
