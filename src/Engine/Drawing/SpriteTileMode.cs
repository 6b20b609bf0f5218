namespace Quillo.Engine.Drawing;

public enum SpriteTileMode
{
    // Tiles keep the sprite's size; the last ones are cut off.
    Continuous,
    // A whole number of tiles, each stretched a little so that they fill the size exactly.
    Adaptive,
}
