using Quillo.Engine.Drawing;

public static class ColorExtensions
{
    // The same colour with its alpha replaced (0 to 1).
    public static Color WithAlpha(this Color color, float alpha) => new(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
}
