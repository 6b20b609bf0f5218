using System.Numerics;
using Quillo.Engine.Images;

namespace Tolvar.Tools.Extensions;

public static class ImageExtensions
{
    public const string EncodingFailed = "Problem with image. Go to the Console to get details.";

    public static readonly Vector2 PIVOT = new(0.5f, 0.5f);

    // Resizes in place so the picture fits inside (FIT) or covers (COVER) the box, keeping its proportions.
    public static Image Rescale(this Image texture, int width, int height, RESCALE_MODE fit)
    {
        // An empty picture has no proportions to keep.
        if (texture.IsEmpty) return texture;
        var widthFactor = (float)width / texture.Width;
        var heightFactor = (float)height / texture.Height;
        var factor = fit == RESCALE_MODE.COVER ? Math.Max(widthFactor, heightFactor) : Math.Min(widthFactor, heightFactor);
        texture.Resize(Math.Max(0, (int)(factor * texture.Width)), Math.Max(0, (int)(factor * texture.Height)));
        return texture;
    }

    public static byte[] GetBytes(this Image texture)
    {
        var png = texture.EncodePng();
        if (png.Length == 0) throw new InvalidOperationException(EncodingFailed);
        return png;
    }

    // Bytes that are not a picture leave the small blank texture (the decoder logs why).
    public static Image? LoadTexture(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        return Image.Decode(bytes) ?? new Image(2, 2);
    }
}
