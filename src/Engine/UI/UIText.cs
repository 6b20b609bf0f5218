using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.UI;

// A line of text in its element's rectangle, placed by its alignment. The font size is in canvas
// units, so text scales with the canvas.
public sealed class UIText : UIGraphic
{
    public string text = "";
    public float fontSize = 40f;
    public UIAlignment alignment = UIAlignment.UpperLeft;

    protected internal override void DrawGraphic(IDrawSurface surface)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (min, max) = RectTransform.ScreenBounds;
        var pixels = fontSize * Math.Abs(Transform.LossyScale.Y);
        if (pixels <= 0f) return;
        var room = max - min - surface.MeasureText(text, pixels);
        var position = min + room * UIAlignments.Fraction(alignment);
        surface.DrawText(text, position, pixels, DrawColor);
    }
}
