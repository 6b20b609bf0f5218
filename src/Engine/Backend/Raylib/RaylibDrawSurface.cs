using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quillo.Engine.Drawing.Color;
using IDrawSurface = Quillo.Engine.Drawing.IDrawSurface;

namespace Quillo.Engine.Backend.Raylib;

// Draws with raylib into whatever target is bound (the window host binds its design-size render
// texture). Text uses raylib's built-in font until the game ships one of its own.
internal sealed class RaylibDrawSurface : IDrawSurface
{
    private readonly Font font;
    // Texts are handed to raylib as UTF-8 through this one buffer, so drawing a label allocates nothing.
    private byte[] utf8 = new byte[256];

    // Needs the window's graphics context: make it after the window opens.
    public RaylibDrawSurface(int width, int height)
    {
        Width = width;
        Height = height;
        font = GetFontDefault();
    }

    public int Width { get; }

    public int Height { get; }

    public void Clear(Color color) => ClearBackground(ToRaylib(color));

    public void FillRectangle(Vector2 position, Vector2 size, Color color) => DrawRectangleV(position, size, ToRaylib(color));

    public unsafe void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        fixed (byte* bytes = Encode(text))
        {
            DrawTextEx(font, (sbyte*)bytes, position, fontSize, Spacing(fontSize), ToRaylib(color));
        }
    }

    public unsafe Vector2 MeasureText(string text, float fontSize)
    {
        fixed (byte* bytes = Encode(text))
        {
            return MeasureTextEx(font, (sbyte*)bytes, fontSize, Spacing(fontSize));
        }
    }

    // Raylib's own text calls space the built-in font's letters by one pixel of its base size.
    private float Spacing(float fontSize) => font.BaseSize > 0 ? fontSize / font.BaseSize : 1f;

    private byte[] Encode(string? text)
    {
        text ??= "";
        var length = Encoding.UTF8.GetByteCount(text);
        if (utf8.Length < length + 1) utf8 = new byte[Math.Max(length + 1, utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);
        utf8[written] = 0;
        return utf8;
    }

    private static Raylib_cs.Color ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);
}
