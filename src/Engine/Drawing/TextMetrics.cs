using System.Numerics;

namespace Quillo.Engine.Drawing;

// Text sizes without a window: close to raylib's default font (glyphs about 0.6 of the font size
// wide with their spacing, lines the font size high with a fifth of it between them).
public static class TextMetrics
{
    public const float AdvancePerCharacter = 0.6f;
    public const float LineGap = 0.2f;

    public static Vector2 Approximate(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var character in text)
        {
            if (character == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * AdvancePerCharacter * fontSize, lines * fontSize + (lines - 1) * LineGap * fontSize);
    }
}
