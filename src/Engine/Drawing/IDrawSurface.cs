using System.Numerics;

namespace Quillo.Engine.Drawing;

// Where a frame is drawn, in design pixels (origin top-left, y down). The window host draws with
// raylib; the headless host has no surface and skips drawing.
public interface IDrawSurface
{
    int Width { get; }

    int Height { get; }

    void Clear(Color color);

    void FillRectangle(Vector2 position, Vector2 size, Color color);

    void DrawText(string text, Vector2 position, float fontSize, Color color);

    Vector2 MeasureText(string text, float fontSize);
}
