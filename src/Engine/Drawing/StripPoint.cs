using System.Numerics;

namespace Quillo.Engine.Drawing;

// One point of a drawn line: where it is, how wide the line is there and its colour there.
public readonly record struct StripPoint(Vector2 Position, float Width, Color Color);
