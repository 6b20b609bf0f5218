namespace Quillo.Engine.Images;

// One pixel: red, green, blue and alpha, a byte each.
public readonly record struct Rgba32(byte R, byte G, byte B, byte A);
