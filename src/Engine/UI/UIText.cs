using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.UI;

// Text in its element's rectangle, placed by its alignment. The font size is in canvas units, so
// text scales with the canvas (and turns with its element).
public sealed class UIText : UIGraphic, IAnimatedVisual
{
    public string text = "";
    public float fontSize = 40f;
    public UIAlignment alignment = UIAlignment.UpperLeft;

    Sprite? IAnimatedVisual.Sprite
    {
        get => null;
        set { }
    }

    protected internal override void DrawGraphic(IDrawSurface surface)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return;
        var rect = RectTransform;
        var corner = rect.LocalMin + (rect.Size - surface.MeasureText(text, fontSize)) * UIAlignments.Fraction(alignment);
        // Laid out in the element's own units; the placement turns and scales it onto the screen.
        surface.DrawText(text, Matrix3x2.CreateTranslation(corner) * WorldMatrix.Of(Transform), fontSize, DrawColor);
    }
}
