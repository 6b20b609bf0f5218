/*
 * Sets the share of a label's width left of its object: 0, 0.5 or 1.
 */
namespace Quillo.Engine.Drawing;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
