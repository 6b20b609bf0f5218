using Quillo.Engine.Scene;

namespace Quillo.Engine.Drawing;

// A component that draws itself each frame; lower draw orders are drawn first.
public abstract class Drawable : Component
{
    public int drawOrder;

    protected internal abstract void Draw(IDrawSurface surface);
}
