using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// The layout of a UI element, next to its object's Transform. Everything is in canvas units with
// the screen's orientation: x to the right, y down, (0, 0) the top-left corner. Anchors are fractions
// of the parent's rectangle ((0, 0) its top left, (1, 1) its bottom right) that the element's corners
// follow; the pivot is a fraction of the element's own rectangle; the anchored position is where the
// pivot sits relative to the anchors; the size delta is what the size adds to the anchors' span.
//
// The layout keeps the Transform's local position on the pivot, measured from the parent's pivot, so
// the Transform's world position of a UI element is its pivot in screen pixels. Moving the Transform
// (an animation, a tween) moves the anchored position by as much at the next layout.
public sealed class RectTransform : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Serialized] private Vector2 anchorMin = Centre;
    [Serialized] private Vector2 anchorMax = Centre;
    [Serialized] private Vector2 pivot = Centre;
    [Serialized] private Vector2 anchoredPosition;
    [Serialized] private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 writtenPosition;
    private bool hasWritten;
    private Transform? parentTransform;
    private RectTransform? parentRect;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            TakeTransformMove();
            return anchoredPosition;
        }
        set
        {
            TakeTransformMove();
            Change(ref anchoredPosition, value);
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    // The top-left corner's offset from the anchor-min corner.
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - pivot);
        }
    }

    // The bottom-right corner's offset from the anchor-max corner.
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            AnchoredPosition += shift * pivot;
        }
    }

    // An element anchored at a point is as large as its size delta, whatever its parent's size, so
    // the parents up to the canvas are asked only for a stretched one.
    public Vector2 Size
    {
        get
        {
            if (RootSize is { } root) return root;
            var span = anchorMax - anchorMin;
            return span == Vector2.Zero ? sizeDelta : ParentSize * span + sizeDelta;
        }
    }

    // The element's rectangle around its pivot, in its own units: its top-left corner.
    public Vector2 LocalMin => -pivot * Size;

    // Filled by the canvas on its root; the rest ask their parent.
    public Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            // Looked up again until found, as the parent may get its rect transform after this one.
            if (parent != parentTransform || parentRect is null or { IsDestroyed: true })
            {
                parentTransform = parent;
                parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            return parentRect;
        }
    }

    // The object's rect transform, added when it has none (every UI element has one).
    public static RectTransform Of(SceneObject target) => target.GetComponent<RectTransform>() ?? target.AddComponent<RectTransform>();

    // A new element under a parent, anchored and pivoted at the parent's top left, at a position from there.
    public static RectTransform CreateTopLeft(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var element = new SceneObject(name);
        element.Transform.SetParent(parent, keepWorldPlacement: false);
        var rect = Of(element);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    // A canvas sizes its root rectangle itself.
    internal Vector2? RootSize { get; set; }

    // The four corners in screen pixels: top left, top right, bottom right, bottom left.
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners need room for four points", nameof(corners));
        var toWorld = Transform.LocalToWorld;
        var min = LocalMin;
        var max = min + Size;
        corners[0] = ToScreen(new Vector2(min.X, min.Y), toWorld);
        corners[1] = ToScreen(new Vector2(max.X, min.Y), toWorld);
        corners[2] = ToScreen(new Vector2(max.X, max.Y), toWorld);
        corners[3] = ToScreen(new Vector2(min.X, max.Y), toWorld);
    }

    // The smallest screen rectangle holding the element (its exact area unless it is rotated).
    public (Vector2 Min, Vector2 Max) ScreenBounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return (min, max);
        }
    }

    // Whether a screen point falls on the element, rotation and scale included.
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        var min = LocalMin;
        var max = min + Size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    // Where the pivot sits in the parent's space, measured from the parent's pivot.
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parentSize = ParentSize;
            var parentPivot = ParentRect?.pivot ?? Vector2.Zero;
            var fromParentCorner = parentSize * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition;
            return fromParentCorner - parentSize * parentPivot;
        }
    }

    // Puts the Transform's local position on the pivot; the canvas calls it each layout pass.
    public void ApplyLayout()
    {
        TakeTransformMove();
        if (RootSize is not null) return;
        var position = LocalPivotPosition;
        var current = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position, current.Z);
        writtenPosition = position;
        hasWritten = true;
    }

    protected internal override void OnCreated() => ApplyLayout();

    // A move of the Transform since the layout last placed it shifts the anchored position with it.
    private void TakeTransformMove()
    {
        if (!hasWritten || RootSize is not null) return;
        var current = Transform.LocalPosition;
        var now = new Vector2(current.X, current.Y);
        if (now == writtenPosition) return;
        anchoredPosition += now - writtenPosition;
        writtenPosition = now;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        ApplyLayout();
    }

    private static Vector2 ToScreen(Vector2 local, Matrix4x4 toWorld)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), toWorld);
        return new Vector2(world.X, world.Y);
    }
}
