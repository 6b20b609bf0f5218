using System.Numerics;
using Quillo.Engine.Drawing;

namespace Tolvar.Tools.Extensions;

public static class ImageExtensions
{
    public const string EncodingFailed = "Problem with image. Go to the Console to get details.";

    public static readonly Vector2 PIVOT = new(0.5f, 0.5f);

    // Resizes in place so the picture fits inside (FIT) or covers (COVER) the box, keeping its proportions.
    public static Texture Rescale(this Texture texture, int width, int height, RESCALE_MODE fit)
    {
        // An empty picture has no proportions to keep.
        if (texture.Width == 0 || texture.Height == 0) return texture;
        var widthFactor = (float)width / texture.Width;
        var heightFactor = (float)height / texture.Height;
        var factor = fit == RESCALE_MODE.COVER ? Math.Max(widthFactor, heightFactor) : Math.Min(widthFactor, heightFactor);
        texture.Resize(Math.Max(0, (int)(factor * texture.Width)), Math.Max(0, (int)(factor * texture.Height)));
        return texture;
    }

    // A fitted texture can be smaller than the box on one side; the sprite then shows all of it there.
    public static Sprite Rescale(this Sprite sprite, int width, int height, RESCALE_MODE fit)
    {
        var texture = sprite.Texture.Rescale(width, height, fit);
        var area = new Rect(0, 0, Math.Clamp(width, 0, texture.Width), Math.Clamp(height, 0, texture.Height));
        return new Sprite(texture, area, PIVOT, sprite.PixelsPerUnit, sprite.Name);
    }

    public static byte[] GetBytes(this Texture texture)
    {
        var png = texture.EncodePng();
        if (png.Length == 0) throw new InvalidOperationException(EncodingFailed);
        return png;
    }

    // Bytes that are not a picture leave the small blank texture (the decoder logs why).
    public static Texture? LoadTexture(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        var texture = new Texture(2, 2);
        texture.LoadImage(bytes);
        return texture;
    }

    // The sprite's own pixels as a texture of their own, unless the sprite spans its texture's width.
    public static Texture GetSpecificTexture(this Sprite sprite)
    {
        var texture = sprite.Texture;
        if ((int)sprite.Rect.Width == texture.Width) return texture;
        var area = sprite.Rect;
        return new Texture(texture.Image.Copy((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height), texture.Name);
    }
}
