using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.UI;

// Scales the UI pointer's drag threshold with the screen's density, so a drag starts after the
// same physical distance on every screen.
public sealed class AdaptDpiDragThreshold : Component
{
    public int referenceDpi = 100;
    public float referencePixelDrag = 8f;

    protected override void OnCreated()
    {
        var pointer = GetComponent<UIPointer>();
        if (pointer is null)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Kerrow, "No UI pointer on " + Name + " to adapt the drag threshold of");
            return;
        }
        if (referenceDpi <= 0)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Kerrow, "The reference dpi of " + Name + " must be above 0, not " + referenceDpi);
            return;
        }
        pointer.dragThreshold = Threshold(DeviceInfo.ScreenDpi);
    }

    // Halves go to the even neighbour.
    internal int Threshold(float dpi) => (int)Math.Round(referencePixelDrag * dpi / referenceDpi, MidpointRounding.ToEven);
}
