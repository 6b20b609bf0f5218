namespace Quillo.Engine.Drawing;

// World drawables are drawn through each camera; screen drawables after them, in design pixels.
public enum DrawSpace
{
    World,
    Screen,
}
