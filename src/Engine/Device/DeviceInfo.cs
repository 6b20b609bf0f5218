using System.Globalization;
using System.Net.NetworkInformation;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Device;

// Facts about the device the game runs on. The host sets what only it can know (the screen,
// graphics memory) and reports low memory; the rest is read from the system.
public static class DeviceInfo
{
    public const string DeviceIdFileName = "device_id";
    public const int DefaultScreenWidth = 1080;
    public const int DefaultScreenHeight = 1920;
    public const float DefaultScreenDpi = 160f;

    private static readonly object gate = new();
    private static string? uniqueIdentifier;

    // A random id made on first use and kept in the data folder: stable across starts, never
    // derived from the hardware, gone with the app's data.
    public static string UniqueIdentifier
    {
        get
        {
            lock (gate)
            {
                return uniqueIdentifier ??= DeviceIdFile.LoadOrCreate(Path.Combine(DataFolder.Root, DeviceIdFileName));
            }
        }
    }

    public static string Platform =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : "Unknown";

    private static int? reportedSystemMemory;

    // What the process may use, which respects a container's memory limit, unless the host has
    // reported the device's own figure.
    public static int SystemMemoryMegabytes => reportedSystemMemory ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static int GraphicsMemoryMegabytes { get; set; }

    // The user-interface language as an English name ("French", "Chinese (Simplified)", "Unknown").
    public static string SystemLanguage => SystemLanguageNames.EnglishName(CultureInfo.CurrentUICulture);

    // The two-letter ISO 639-1 code of the user-interface language ("fr"); "und" when unknown.
    public static string SystemLanguageCode => SystemLanguageNames.IsoCode(CultureInfo.CurrentUICulture);

    public static int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public static int ScreenHeight { get; private set; } = DefaultScreenHeight;

    // Dots per inch; 0 when the screen does not say.
    public static float ScreenDpi { get; private set; } = DefaultScreenDpi;

    // The desktop window the frame is shown in, in the desktop's pixels, and the density of the
    // monitor it is on (0 when the monitor does not say its size). Without a window they are the screen's defaults.
    public static int WindowWidth { get; private set; } = DefaultScreenWidth;

    public static int WindowHeight { get; private set; } = DefaultScreenHeight;

    public static float MonitorDpi { get; private set; } = DefaultScreenDpi;

    public static event Action? LowMemory;

    // A desktop has no carrier network: any network interface that is up counts as a local one.
    // Asking sends nothing; it only reads the interfaces' state, and a system that will not tell
    // reads as not reachable.
    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static void SetScreen(int width, int height, float dpi)
    {
        CheckSize(width, height, dpi);
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
    }

    public static void SetWindow(int width, int height, float monitorDpi)
    {
        CheckSize(width, height, monitorDpi);
        WindowWidth = width;
        WindowHeight = height;
        MonitorDpi = monitorDpi;
    }

    // A host that knows the device's memory (a phone's RAM) reports it; null goes back to reading the process's limit.
    public static void SetSystemMemory(int? megabytes)
    {
        if (megabytes < 0) throw new ArgumentOutOfRangeException(nameof(megabytes), megabytes, "memory cannot be negative");
        reportedSystemMemory = megabytes;
    }

    // The host calls this when the system says memory is running low.
    public static void ReportLowMemory() => LowMemory?.Invoke();

    private static void CheckSize(int width, int height, float dpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (!(dpi >= 0) || float.IsInfinity(dpi)) throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "dpi must be a finite number, 0 or more");
    }

    // Forgets the id held in memory, so the next read loads it again as a new start would.
    internal static void ForgetUniqueIdentifier()
    {
        lock (gate)
        {
            uniqueIdentifier = null;
        }
    }
}
