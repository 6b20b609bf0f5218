using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Game.App;

// Paints the whole screen one colour; the backdrop of a scene.
public sealed class ScreenFill : Drawable
{
    public Color color = Color.Black;

    protected override void Draw(IDrawSurface surface) => surface.FillRectangle(Vector2.Zero, new Vector2(surface.Width, surface.Height), color);
}
