using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using StbImageSharp;
using StbImageWriteSharp;

namespace Quillo.Engine.Images;

// A picture in memory: Width × Height pixels, RGBA32, rows from the top, no GPU involved.
// An image may be empty (a side of 0): resizing by a small factor truncates to that.
public sealed class Image
{
    public const int BytesPerPixel = 4;

    // Larger pictures are refused before decoding: a few header bytes from the network must not
    // make the game allocate gigabytes.
    public const long MaxPixelCount = 1L << 26;

    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    // Takes the pixel array as it is (no copy): RGBA32, rows from the top.
    public Image(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (pixels.Length != checked(width * height * BytesPerPixel))
        {
            throw new ArgumentException("expected " + width * height * BytesPerPixel + " bytes for " + width + "x" + height + ", got " + pixels.Length, nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    // The pixels themselves, RGBA32, rows from the top; writes show in the image.
    public byte[] Pixels { get; private set; }

    public bool IsEmpty => Width == 0 || Height == 0;

    // Reads a PNG or JPEG (or another format the decoder knows); none for no bytes, for bytes that
    // are not a picture and for a picture above MaxPixelCount, the last two logged.
    public static Image? Decode(byte[]? encoded)
    {
        if (encoded is null || encoded.Length == 0) return null;
        var info = ImageInfo.FromStream(new MemoryStream(encoded, writable: false));
        if (info is { } header && (long)header.Width * header.Height > MaxPixelCount)
        {
            EngineLog.Error("image of " + header.Width + "x" + header.Height + " is too large to decode");
            return null;
        }
        try
        {
            var result = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Image(result.Width, result.Height, result.Data);
        }
        catch (Exception exception)
        {
            // The decoder meets untrusted bytes and reports bad data by exceptions of several kinds;
            // none of them may stop the game.
            EngineLog.Error("cannot decode image (" + encoded.Length + " bytes): " + exception.Message.Trim());
            return null;
        }
    }

    // PNG bytes of the image; an empty image has no PNG form and gives no bytes.
    public byte[] EncodePng()
    {
        if (IsEmpty) return [];
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public Color GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = IndexOf(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) SetPixel(x, y, color);
        }
    }

    // A new image holding the pixels of the rectangle at (x, y), measured from the top left.
    public Image Copy(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "rectangle " + x + "," + y + " " + width + "x" + height + " is not inside " + Width + "x" + Height);
        }
        var copy = new Image(width, height);
        var rowBytes = width * BytesPerPixel;
        for (var row = 0; row < height; row++)
        {
            Array.Copy(Pixels, IndexOf(x, y + row), copy.Pixels, row * rowBytes, rowBytes);
        }
        return copy;
    }

    public void FlipVertical()
    {
        var rowBytes = Width * BytesPerPixel;
        var swap = new byte[rowBytes];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            var topRow = Pixels.AsSpan(top * rowBytes, rowBytes);
            var bottomRow = Pixels.AsSpan(bottom * rowBytes, rowBytes);
            topRow.CopyTo(swap);
            bottomRow.CopyTo(topRow);
            swap.CopyTo(bottomRow);
        }
    }

    // Resamples the image in place to the new size, bilinearly.
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width == Width && height == Height) return;
        var resized = IsEmpty ? new byte[checked(width * height * BytesPerPixel)] : BilinearResize.Resample(this, width, height);
        Width = width;
        Height = height;
        Pixels = resized;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "pixel " + x + "," + y + " is outside " + Width + "x" + Height);
        }
        return (y * Width + x) * BytesPerPixel;
    }
}
