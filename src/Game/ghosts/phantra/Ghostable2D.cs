using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Revenbloom;

// An object whose movement and look can be recorded as a ghost.
public sealed class Ghostable2D : Component
{
    // Names the object's sprite folder in the resources.
    public string id = "";
    public string[] materialsPath = [];
    public SpriteRenderer? spriteRender;
}
