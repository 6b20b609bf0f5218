namespace Quillo.Engine.Images;

// Bilinear resampling that maps pixel centres onto pixel centres. Colours are weighted by their
// alpha, so transparent pixels do not bleed their (invisible) colour into the edges of a shape.
internal static class BilinearResize
{
    public static byte[] Resample(Image source, int width, int height)
    {
        var target = new byte[checked(width * height * Image.BytesPerPixel)];
        var scaleX = (float)source.Width / width;
        var scaleY = (float)source.Height / height;
        for (var y = 0; y < height; y++)
        {
            var sy = Math.Clamp((y + 0.5f) * scaleY - 0.5f, 0f, source.Height - 1);
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Clamp((x + 0.5f) * scaleX - 0.5f, 0f, source.Width - 1);
                Sample(source, sx, sy, target.AsSpan((y * width + x) * Image.BytesPerPixel, Image.BytesPerPixel));
            }
        }
        return target;
    }

    private static void Sample(Image source, float sx, float sy, Span<byte> pixel)
    {
        var x0 = (int)sx;
        var y0 = (int)sy;
        var x1 = Math.Min(x0 + 1, source.Width - 1);
        var y1 = Math.Min(y0 + 1, source.Height - 1);
        var fx = sx - x0;
        var fy = sy - y0;
        Span<float> sum = stackalloc float[Image.BytesPerPixel];
        Add(source, x0, y0, (1 - fx) * (1 - fy), sum);
        Add(source, x1, y0, fx * (1 - fy), sum);
        Add(source, x0, y1, (1 - fx) * fy, sum);
        Add(source, x1, y1, fx * fy, sum);
        var alpha = sum[3];
        for (var c = 0; c < 3; c++) pixel[c] = alpha > 0 ? ToByte(sum[c] / alpha) : (byte)0;
        pixel[3] = ToByte(alpha);
    }

    // Adds one neighbour with the given weight: colours premultiplied by alpha, alpha as it is.
    private static void Add(Image source, int x, int y, float weight, Span<float> sum)
    {
        if (weight == 0) return;
        var i = (y * source.Width + x) * Image.BytesPerPixel;
        var pixels = source.Pixels;
        var alpha = pixels[i + 3] * weight;
        sum[0] += pixels[i] * alpha;
        sum[1] += pixels[i + 1] * alpha;
        sum[2] += pixels[i + 2] * alpha;
        sum[3] += alpha;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
