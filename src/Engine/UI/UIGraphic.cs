using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Something a canvas draws in its element's rectangle: an image or a text. Graphics are what the
// pointer hits (unless raycastTarget is off); the hit goes to the nearest button, toggle or
// scroller at or above them.
public abstract class UIGraphic : Component
{
    public bool raycastTarget = true;

    [Serialized] private Color color = Color.White;
    private RectTransform? rectTransform;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    // A button's state colour, multiplied into the graphic's own.
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } ? rectTransform : rectTransform = RectTransform.Of(SceneObject);

    protected Color DrawColor => color * Tint;

    protected internal override void OnCreated() => _ = RectTransform;

    protected internal abstract void DrawGraphic(IDrawSurface surface);
}
