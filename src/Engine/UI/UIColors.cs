using Quillo.Engine.Drawing;

namespace Quillo.Engine.UI;

internal static class UIColors
{
    // Channel by channel, as a tint colours what it is laid over (white changes nothing).
    public static Color Multiply(Color a, Color b) => new(Times(a.R, b.R), Times(a.G, b.G), Times(a.B, b.B), Times(a.A, b.A));

    private static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);
}
