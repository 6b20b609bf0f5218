using System.Numerics;

namespace Quillo.Engine.Drawing;

// A label at its object's position, centred vertically there and aligned horizontally on it.
// In the world the font size is in world units and the label turns and scales with its object;
// in screen space the object's x and y are design pixels (y down) and the font size is pixels.
public sealed class TextRenderer : Drawable
{
    public string text = "";
    public float fontSize = 0.5f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool screenSpace;

    public override DrawSpace Space => screenSpace ? DrawSpace.Screen : DrawSpace.World;

    public override bool TryGetBounds(out Rect bounds)
    {
        bounds = default;
        if (screenSpace) return false;
        var size = TextMetrics.Approximate(text, fontSize);
        var local = new Rect(-AlignmentFraction() * size.X, -size.Y / 2f, size.X, size.Y);
        bounds = WorldMatrix.Bounds(local, WorldMatrix.Of(Transform));
        return true;
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return;
        var size = surface.MeasureText(text, fontSize);
        var left = -AlignmentFraction() * size.X;
        if (screenSpace)
        {
            var position = Transform.Position;
            surface.DrawText(text, Matrix3x2.CreateTranslation(position.X + left, position.Y - size.Y / 2f), fontSize, color);
            return;
        }
        // The text's own y points down; the world's points up.
        var local = new Matrix3x2(1f, 0f, 0f, -1f, left, size.Y / 2f);
        surface.DrawText(text, local * WorldMatrix.Of(Transform), fontSize, color);
    }

    private float AlignmentFraction() => alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Right => 1f,
        _ => 0.5f,
    };
}
