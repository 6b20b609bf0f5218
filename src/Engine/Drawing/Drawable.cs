using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Drawing;

// A component that draws itself each frame. Drawables are drawn layer by layer in the order of
// SortingLayers, and inside a layer by sortingOrder (lower first); equal ones keep the order in
// which they were enabled. A drawable draws in design pixels after the cameras unless it says
// it lives in the world; world drawables are drawn through every camera that sees them.
public abstract class Drawable : Component
{
    public string sortingLayer = SortingLayers.Default;
    public int sortingOrder;

    // Filled by the draw pass when it sorts, with what they were taken from.
    internal int sortLayerIndex;
    internal int sortSequence;
    internal string? sortedLayer;
    internal int sortedOrder;
    internal DrawSpace sortedSpace;

    // Where the draw pass last found it among the registry's drawables, and in which of its collections.
    internal int collectedSequence;
    internal int collectedIn;
    internal bool keptInOrder;

    public virtual DrawSpace Space => DrawSpace.Screen;

    // Seen by at least one camera (screen drawables always are); a drawable without bounds counts as seen.
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (Space == DrawSpace.Screen || !TryGetBounds(out var bounds)) return true;
            return Runtime.Current?.DrawPass.IsSeenByAnyCamera(bounds) ?? false;
        }
    }

    protected internal abstract void Draw(IDrawSurface surface);

    // The world rectangle this drawable covers, used to skip what no camera sees; false when it
    // cannot tell, and then it is always drawn.
    public virtual bool TryGetBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }
}
