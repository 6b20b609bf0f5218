using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.UI;

// A sprite stretched over its element, or a plain colour when it has none; the colour tints the
// sprite. The fill amount shows only that share of it, from the left (a progress bar), cutting the
// sprite rather than squeezing it.
public sealed class UIImage : UIGraphic, IAnimatedVisual
{
    [Serialized] private Sprite? sprite;
    [Serialized] private float fillAmount = 1f;

    // Tints the image with its main colour and draws the sprite through its shader (a drop shadow's
    // silhouette); none draws it plainly.
    public Material? material;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void DrawGraphic(IDrawSurface surface)
    {
        var color = material is null ? DrawColor : DrawColor * material.Color;
        if (fillAmount <= 0f || color.A == 0) return;
        if (sprite is null)
        {
            var (min, max) = RectTransform.ScreenBounds;
            var size = max - min;
            surface.FillRectangle(min, new Vector2(size.X * fillAmount, size.Y), color);
            return;
        }
        var rect = RectTransform;
        var area = rect.Size;
        var corner = rect.LocalMin;
        // The quad's (0, 0) to (1, 1) over the filled part of the element, then on to the screen.
        var quad = new Matrix3x2(area.X * fillAmount, 0f, 0f, area.Y, corner.X, corner.Y) * WorldMatrix.Of(Transform);
        var source = sprite.Rect with { Width = sprite.Rect.Width * fillAmount };
        surface.DrawTexture(sprite.Texture, source, quad, color, material);
    }
}
