using System.Numerics;

namespace Quillo.Engine.Drawing;

// A rectangle of a texture drawn as a picture in the world: PixelsPerUnit texels make one world
// unit, and the pivot (a fraction of the rectangle, (0, 0) its bottom left) sits at the position
// of whatever draws it.
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;
    public static readonly Vector2 CenterPivot = new(0.5f, 0.5f);

    // Rect is measured in texels from the texture's top left.
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture");
        }
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    // Width and height in world units.
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    // The sprite's area around its pivot, in world units, before any transform.
    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    // The whole texture, pivot in the centre.
    public static Sprite Create(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), CenterPivot, pixelsPerUnit, name);

    public override string ToString() => Name;
}
