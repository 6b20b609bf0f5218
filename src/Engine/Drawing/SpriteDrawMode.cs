namespace Quillo.Engine.Drawing;

public enum SpriteDrawMode
{
    // The sprite at its own size.
    Simple,
    // The sprite repeated over the renderer's size.
    Tiled,
}
