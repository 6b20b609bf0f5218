using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillo.Engine.Backend.Raylib;

// Mends letters of raylib's built-in font that do not read as themselves: its "&" is drawn like
// "8:". The glyph is redrawn in the font's texture (and its own image), in the capitals' rows.
internal static class DefaultFontGlyphs
{
    // Rows from the capitals' top down, '#' lit.
    private static readonly string[] Ampersand =
    [
        ".##..",
        "#..#.",
        "#.#..",
        ".#...",
        "#.#.#",
        "#..#.",
        ".##.#",
    ];

    // The glyph's first row of the capitals in its cell.
    private const int CapitalsTop = 1;

    public static unsafe void Mend(Font font)
    {
        var index = GetGlyphIndex(font, '&');
        if (font.Texture.Format != PixelFormat.UncompressedGrayAlpha || font.Recs is null || font.Glyphs is null) return;
        var rec = font.Recs[index];
        var width = (int)rec.Width;
        var height = (int)rec.Height;
        if (width < Ampersand[0].Length || height < CapitalsTop + Ampersand.Length) return;
        // Grey and alpha per pixel: lit is opaque white, the rest transparent white, as the font has it.
        var pixels = new byte[width * height * 2];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var row = y - CapitalsTop;
                var isLit = row >= 0 && row < Ampersand.Length && x < Ampersand[row].Length && Ampersand[row][x] == '#';
                pixels[(y * width + x) * 2] = 255;
                pixels[(y * width + x) * 2 + 1] = isLit ? (byte)255 : (byte)0;
            }
        }
        UpdateTextureRec(font.Texture, rec, pixels);
        var glyph = font.Glyphs[index].Image;
        if (glyph.Data is not null && glyph.Width == width && glyph.Height == height && glyph.Format == PixelFormat.UncompressedGrayAlpha)
        {
            pixels.AsSpan().CopyTo(new Span<byte>(glyph.Data, pixels.Length));
        }
    }
}
