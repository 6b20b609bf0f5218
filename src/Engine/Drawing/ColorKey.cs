namespace Quillo.Engine.Drawing;

// A colour at a point (0 to 1) of a gradient.
public readonly record struct ColorKey(float Time, Color Color);
