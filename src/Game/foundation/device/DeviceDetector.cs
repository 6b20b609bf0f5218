using Quillo.Engine.Device;

namespace Tolvar.Tools.Device;

// Phone or tablet, from the diagonal in inches of the window the game shows in, at its monitor's
// density; decided once for the process.
public static class DeviceDetector
{
    public enum DEVICE_TYPE
    {
        UNKNOWN = 0,
        PHONE = 1,
        TABLET = 2,
        EDITOR = 3,
    }

    private const double TabletDiagonalInches = 6.5;

    public static DEVICE_TYPE active_device { get; private set; } = DEVICE_TYPE.UNKNOWN;

    public static DEVICE_TYPE GetDeviceType() => GetDeviceTypeWithoutEditor();

    public static DEVICE_TYPE GetDeviceTypeWithoutEditor()
    {
        if (active_device == DEVICE_TYPE.UNKNOWN) active_device = Classify(DeviceInfo.WindowWidth, DeviceInfo.WindowHeight, DeviceInfo.MonitorDpi);
        return active_device;
    }

    // A screen that does not report its density has no known size: it is taken for a phone,
    // not for an endless tablet.
    internal static DEVICE_TYPE Classify(int width, int height, float dpi)
    {
        if (!(dpi > 0f)) return DEVICE_TYPE.PHONE;
        var diagonal = Math.Sqrt(Math.Pow(width / dpi, 2) + Math.Pow(height / dpi, 2));
        return diagonal > TabletDiagonalInches ? DEVICE_TYPE.TABLET : DEVICE_TYPE.PHONE;
    }

    // Lets a test ask again as a new process would.
    internal static void ForgetForRestart() => active_device = DEVICE_TYPE.UNKNOWN;
}
