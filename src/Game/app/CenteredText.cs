using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Game.App;

// One line of text, centred across the screen with its middle at centerY (design pixels).
public sealed class CenteredText : Drawable
{
    public string text = "";
    public float fontSize = 64f;
    public float centerY;
    public Color color = Color.White;

    protected override void Draw(IDrawSurface surface)
    {
        var size = surface.MeasureText(text, fontSize);
        surface.DrawText(text, new Vector2((surface.Width - size.X) / 2f, centerY - size.Y / 2f), fontSize, color);
    }
}
