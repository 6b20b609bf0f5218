using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Drawing;

// Draws a sprite at its object's placement: tinted by its colour times its shared material's
// colour, mirrored around the object's origin by the flips, and in tiled mode repeated over
// size (world units) with the sprite's pivot at the origin.
public sealed class SpriteRenderer : Drawable, IAnimatedVisual
{
    // A tiled sprite far smaller than its size would be thousands of quads; more than this many
    // along one side are not drawn.
    public const int MaxTilesPerSide = 512;

    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    public SpriteTileMode tileMode = SpriteTileMode.Continuous;
    public Vector2 size = Vector2.One;
    public Material? sharedMaterial;

    private bool reportedTooManyTiles;

    // Animation clips change the colour and the sprite through these.
    Color IAnimatedVisual.Color
    {
        get => color;
        set => color = value;
    }

    Sprite? IAnimatedVisual.Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public override DrawSpace Space => DrawSpace.World;

    public Color Tint => sharedMaterial is null ? color : color * sharedMaterial.Color;

    // The size drawn, in the object's local units.
    public Vector2 DrawnSize => drawMode == SpriteDrawMode.Tiled || sprite is null ? size : sprite.Size;

    public override bool TryGetBounds(out Rect bounds)
    {
        if (sprite is null)
        {
            bounds = default;
            return false;
        }
        bounds = WorldMatrix.Bounds(LocalRect(sprite), WorldMatrix.Of(Transform));
        return true;
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        if (sprite is null) return;
        var world = WorldMatrix.Of(Transform);
        var area = LocalRect(sprite);
        if (drawMode == SpriteDrawMode.Simple)
        {
            surface.DrawTexture(sprite.Texture, sprite.Rect, WorldMatrix.Quad(area.X, area.Y, area.Width, area.Height, flipX, flipY, world), Tint, sharedMaterial);
            return;
        }
        DrawTiles(surface, sprite, area, world);
    }

    private Rect LocalRect(Sprite shown)
    {
        var drawn = DrawnSize;
        return new Rect(-shown.Pivot.X * drawn.X, -shown.Pivot.Y * drawn.Y, drawn.X, drawn.Y);
    }

    // Tiles start at the area's bottom left; cut tiles show the sprite's left and bottom parts.
    private void DrawTiles(IDrawSurface surface, Sprite shown, Rect area, in Matrix3x2 world)
    {
        var tile = shown.Size;
        if (!(tile.X > 0f && tile.Y > 0f && area.Width > 0f && area.Height > 0f)) return;
        var columns = TileCount(area.Width, ref tile.X);
        var rows = TileCount(area.Height, ref tile.Y);
        if (columns > MaxTilesPerSide || rows > MaxTilesPerSide)
        {
            if (!reportedTooManyTiles) EngineLog.Warning($"{this} would draw {columns}x{rows} tiles; tiles are not drawn past {MaxTilesPerSide} a side");
            reportedTooManyTiles = true;
            return;
        }
        var tint = Tint;
        var source = shown.Rect;
        for (var row = 0; row < rows; row++)
        {
            var y = area.Y + row * tile.Y;
            var height = Math.Min(tile.Y, area.Y + area.Height - y);
            var shownHeight = source.Height * height / tile.Y;
            for (var column = 0; column < columns; column++)
            {
                var x = area.X + column * tile.X;
                var width = Math.Min(tile.X, area.X + area.Width - x);
                var cut = new Rect(source.X, source.Y + source.Height - shownHeight, source.Width * width / tile.X, shownHeight);
                surface.DrawTexture(shown.Texture, cut, WorldMatrix.Quad(x, y, width, height, flipX, flipY, world), tint, sharedMaterial);
            }
        }
    }

    private int TileCount(float length, ref float tile)
    {
        var count = length / tile;
        if (!(count <= MaxTilesPerSide)) return MaxTilesPerSide + 1;
        if (tileMode == SpriteTileMode.Adaptive)
        {
            var whole = Math.Max(1, (int)MathF.Round(count));
            tile = length / whole;
            return whole;
        }
        // A sliver below a thousandth of a tile is rounding, not a tile.
        return Math.Max(1, (int)MathF.Ceiling(count - 1e-3f));
    }
}
