using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// The root of a screen-space UI tree. Its rectangle is the screen, measured in canvas units: the
// 1080x1920 design resolution scaled to the screen (matchWidthOrHeight 0 keeps the width, 1 the
// height, between them a blend). It lays its tree out after the updates and draws it in tree order,
// parents before children and siblings in order, so later elements are on top. Canvases are drawn
// over the world and over each other by sorting layer and order (the canvas's sort order), and are
// hit in the same order. A canvas inside another canvas is part of that one's tree.
public sealed class Canvas : Drawable
{
    public const float ReferenceWidth = DesignResolution.Width;
    public const float ReferenceHeight = DesignResolution.Height;

    public float matchWidthOrHeight;

    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } ? rectTransform : rectTransform = RectTransform.Of(SceneObject);

    public Vector2 ScreenSize => new(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);

    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            if (screen.X <= 0f || screen.Y <= 0f) return 1f;
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            var logWidth = MathF.Log2(screen.X / ReferenceWidth);
            var logHeight = MathF.Log2(screen.Y / ReferenceHeight);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    // The canvas rectangle in canvas units.
    public Vector2 Size => ScreenSize / ScaleFactor;

    public override DrawSpace Space => DrawSpace.Screen;

    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    // Places every element of the tree; hit tests run it first, so they see this frame's layout.
    public void UpdateLayout()
    {
        if (!IsRoot) return;
        var root = RectTransform;
        var scale = ScaleFactor;
        root.RootSize = Size;
        Transform.LocalPosition = new Vector3(ScreenSize * root.Pivot, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        LayOut(Transform, isRoot: true);
    }

    protected internal override void OnCreated() => _ = RectTransform;

    protected internal override void OnLateUpdate() => UpdateLayout();

    protected internal override void Draw(IDrawSurface surface)
    {
        if (!IsRoot) return;
        UpdateLayout();
        DrawTree(Transform, surface, Clip.Everything);
    }

    // The objects whose graphics are under the point, in draw order (the topmost last).
    internal void CollectHits(Vector2 point, List<SceneObject> hits)
    {
        if (!IsRoot) return;
        UpdateLayout();
        CollectHits(Transform, point, Clip.Everything, hits);
    }

    private static void LayOut(Transform element, bool isRoot)
    {
        var owner = element.SceneObject;
        var rect = owner.GetComponent<RectTransform>();
        if (rect is not null && !isRoot) rect.ApplyLayout();
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IChildArranger { IsActiveAndEnabled: true } arranger) arranger.ArrangeChildren();
        }
        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf) LayOut(children[i], isRoot: false);
        }
    }

    private static void DrawTree(Transform element, IDrawSurface surface, Clip clip)
    {
        var owner = element.SceneObject;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIGraphic { IsActiveAndEnabled: true } graphic) continue;
            if (clip.Overlaps(graphic.RectTransform.ScreenBounds)) graphic.DrawGraphic(surface);
        }
        clip = clip.NarrowedBy(owner);
        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf) DrawTree(children[i], surface, clip);
        }
    }

    private static void CollectHits(Transform element, Vector2 point, Clip clip, List<SceneObject> hits)
    {
        var owner = element.SceneObject;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIGraphic { IsActiveAndEnabled: true, raycastTarget: true } graphic) continue;
            if (!clip.Contains(point) || !graphic.RectTransform.ContainsScreenPoint(point)) continue;
            hits.Add(owner);
            break;
        }
        clip = clip.NarrowedBy(owner);
        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf) CollectHits(children[i], point, clip, hits);
        }
    }

    // The screen area an element's children are seen in: a page scroller shows its pages only inside itself.
    private readonly record struct Clip(Vector2 Min, Vector2 Max)
    {
        public static readonly Clip Everything = new(new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));

        public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

        public bool Overlaps((Vector2 Min, Vector2 Max) bounds) => bounds.Min.X <= Max.X && bounds.Max.X >= Min.X && bounds.Min.Y <= Max.Y && bounds.Max.Y >= Min.Y;

        public Clip NarrowedBy(SceneObject owner)
        {
            if (owner.GetComponent<PageScroller>() is not { IsActiveAndEnabled: true } scroller) return this;
            var (min, max) = scroller.RectTransform.ScreenBounds;
            return new Clip(Vector2.Max(Min, min), Vector2.Min(Max, max));
        }
    }
}
