using System.Numerics;

namespace Quillo.Engine.Backend.Raylib;

// Where the design-resolution frame sits in the window: scaled to fit whole, centred, with bars on
// the sides left over. Pointer positions go back through the same transform, so a press lands on
// the design pixel drawn under it whatever the window's size.
internal readonly record struct Letterbox(float X, float Y, float Scale, float DesignWidth, float DesignHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        var scale = windowWidth <= 0 || windowHeight <= 0
            ? 0f
            : MathF.Min(windowWidth / (float)designWidth, windowHeight / (float)designHeight);
        var x = (windowWidth - designWidth * scale) / 2f;
        var y = (windowHeight - designHeight * scale) / 2f;
        return new Letterbox(x, y, scale, designWidth, designHeight);
    }

    public float Width => DesignWidth * Scale;

    public float Height => DesignHeight * Scale;

    // A point on a bar maps outside 0..design size; a minimised window (scale 0) maps to the origin.
    public Vector2 ToDesign(Vector2 windowPoint) => Scale <= 0f ? Vector2.Zero : (windowPoint - new Vector2(X, Y)) / Scale;
}
