/*
 * Turns screenshot files into pixel data and measures their colours for the window tests'
 * assertions. Load forces four bytes a pixel, row after row, and the other helpers rely on that
 * layout when they compute offsets or step by four. No state is kept between calls.
 */
using StbImageSharp;

namespace Quillo.Game.Tests.App.Window;

// Reading the screenshots the game writes: pixels, colours near a given one, bands of rows.
public static class Screenshots
{
    public static ImageResult Load(string path, string output)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}:\n{output}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // At width 1080, pixel (176, 262) starts at byte (262 * 1080 + 176) * 4 = 1132544.
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected)
    {
        // The channel differences are summed, so being off by 10 in each channel gives 30 and
        // already fails.
        var distance = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        Assert.True(distance < 30, $"expected about {expected}, found {actual}");
    }

    // Pixels between the rows top and bottom within tolerance (summed over the channels) of 0xRRGGBB.
    public static int CountNear(ImageResult image, int colour, int top, int bottom, int tolerance = 12)
    {
        var (r, g, b) = (colour >> 16, (colour >> 8) & 0xFF, colour & 0xFF);
        var count = 0;
        // The bottom row is excluded; one beyond the image's height runs off the array and throws.
        for (var i = top * image.Width * 4; i < bottom * image.Width * 4; i += 4)
        {
            var data = image.Data;
            if (Math.Abs(data[i] - r) + Math.Abs(data[i + 1] - g) + Math.Abs(data[i + 2] - b) <= tolerance) count++;
        }
        return count;
    }

    public static byte[] Band(ImageResult image, int top, int bottom) => image.Data[(top * image.Width * 4)..(bottom * image.Width * 4)];

    // How many pixels of each exact 0xRRGGBB colour.
    public static Dictionary<int, int> CountPixels(byte[] rgba)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            // Alpha is dropped, so pixels that differ only in alpha share a count.
            var colour = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        return counts;
    }

    // Distinct colours, counted up to limit.
    public static int CountColours(byte[] rgba, int limit)
    {
        var seen = new HashSet<int>();
        // Stops once limit is reached, so a result equal to limit means at least that many
        // colours.
        for (var i = 0; i + 3 < rgba.Length && seen.Count < limit; i += 4)
        {
            // Compares all four bytes, so here alpha does tell colours apart.
            seen.Add(BitConverter.ToInt32(rgba, i));
        }
        return seen.Count;
    }
}
