using Quillo.Engine.Images;

namespace Quillo.Engine.Drawing;

// A picture that can be drawn: its pixels live in memory (rows from the top) and the window
// uploads them when the texture is first drawn, and again after each change.
public sealed class Texture
{
    public Texture(Image image, string name = "")
    {
        Image = image;
        Name = name;
    }

    public Texture(int width, int height, string name = "")
        : this(new Image(width, height), name)
    {
    }

    public string Name { get; set; }
    public Image Image { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    // Grows with every change of the pixels, so a drawn copy knows when it is stale.
    public int Version { get; private set; }

    // Call after writing to Image's pixels directly.
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color color) => Image.SetPixel(x, y, color);

    public Color GetPixel(int x, int y) => Image.GetPixel(x, y);

    public void Resize(int width, int height)
    {
        Image.Resize(width, height);
        Apply();
    }

    // Takes the size and pixels of a PNG or JPEG; false (texture unchanged) when the bytes are no picture.
    public bool LoadImage(byte[]? encoded)
    {
        var decoded = Image.Decode(encoded);
        if (decoded is null) return false;
        Image = decoded;
        Apply();
        return true;
    }

    public byte[] EncodePng() => Image.EncodePng();

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
