using Quillo.Engine.Scene;

// Marks the finish line: the player takes the sprite renderer on this object, and its size, for its
// finish test.
public sealed class FinishScript : Component
{
}
