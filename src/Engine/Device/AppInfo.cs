using System.Reflection;

namespace Quillo.Engine.Device;

// The running app: its version, whether frames are being played, the request to quit and
// the system's URL opener.
public static class AppInfo
{
    public const string FallbackVersion = "1.0.0";

    private static string? version;

    // The entry assembly's informational version, without its build metadata ("+commit").
    public static string Version => version ??= ReadVersion(Assembly.GetEntryAssembly());

    // Set by the host while it runs frames.
    public static bool IsPlaying { get; set; }

    public static bool IsQuitRequested { get; private set; }

    // Raised once, at the first request; the host ends the run when it sees it.
    public static event Action? QuitRequested;

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    // Opens a web or mail address with the system's opener; false, and logged, when it is not
    // such an address or there is no opener.
    public static bool OpenURL(string url) => UrlOpener.Open(url);

    // The host calls this when it starts a fresh run in the same process.
    internal static void ClearQuitRequest() => IsQuitRequested = false;

    internal static string ReadVersion(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return FallbackVersion;
        var metadata = text.IndexOf('+');
        return metadata > 0 ? text[..metadata] : text;
    }
}
