using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.UI;

// A coloured rectangle filling its element. The fill amount shows only that share of it, from the
// left (a progress bar).
public sealed class UIImage : UIGraphic
{
    [Serialized] private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void DrawGraphic(IDrawSurface surface)
    {
        var color = DrawColor;
        if (fillAmount <= 0f || color.A == 0) return;
        var (min, max) = RectTransform.ScreenBounds;
        var size = max - min;
        surface.FillRectangle(min, new Vector2(size.X * fillAmount, size.Y), color);
    }
}
