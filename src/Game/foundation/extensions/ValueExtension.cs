using System.Globalization;
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;

namespace Tolvar.Tools.Extensions;

// Angle and vector math, and byte-text and image conversions.
public static partial class ValueExtension
{
    private const float DegreesToRadians = 0.017453292f;

    // The largest power of two an int holds.
    private const int LargestPowerOf2 = 1 << 30;

    public static readonly Vector2 centeredPivot = new(0.5f, 0.5f);

    public static Vector2 DegreeToVector2(float degree) => RadianToVector2(degree * DegreesToRadians);

    public static Vector2 RadianToVector2(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));

    public static bool AlmostEqual(float a, float b, float epsilon) => MathF.Abs(a - b) < epsilon;

    // Counter-clockwise by the given degrees.
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        var radians = degrees * DegreesToRadians;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static Vector2 Random(this Vector2 v, float range) => Random(v, range, range);

    // The vector itself does not enter the result: only the ranges do.
    public static Vector2 Random(this Vector2 v, float rangeX, float rangeY)
    {
        var x = MathF.Abs(rangeX);
        var y = MathF.Abs(rangeY);
        return new Vector2(EngineRandom.Range(-x, x), EngineRandom.Range(-y, y));
    }

    // "0A-FF" gives the bytes 10 and 255; a part that is not a hexadecimal byte fails.
    public static byte[] ToByteArray(this string str)
    {
        var parts = str.Split('-');
        var bytes = new byte[parts.Length];
        for (var i = 0; i < parts.Length; i++) bytes[i] = byte.Parse(parts[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return bytes;
    }

    // The decoded picture at width × height; none when the bytes are not a picture.
    public static Image? ToTexture2D(this byte[] bytes, int width, int height)
    {
        var image = Image.Decode(bytes);
        if (image is not null && (image.Width != width || image.Height != height)) image.Resize(width, height);
        return image;
    }

    // A sprite over the whole decoded picture at width × height, pivot in the centre; none when
    // the bytes are not a picture.
    public static Sprite? ToSprite(this byte[] bytes, int width, int height)
    {
        var image = ToTexture2D(bytes, width, height);
        if (image is null) return null;
        return new Sprite(new Texture(image), new Rect(0, 0, width, height), centeredPivot);
    }

    // The smallest power of two not below i, from 1. Above 2^30 an int holds none, which is
    // refused rather than looping for ever.
    public static int GetClosestPowerOf2(int i)
    {
        if (i > LargestPowerOf2) throw new ArgumentOutOfRangeException(nameof(i), i, "no int power of two is that large");
        var power = 1;
        while (power < i) power <<= 1;
        return power;
    }
}
