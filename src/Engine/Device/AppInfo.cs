using System.Reflection;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Device;

// The running app: its version, whether frames are being played, the request to quit and
// the system's URL opener.
public static class AppInfo
{
    public const string FallbackVersion = "1.0.0";

    private static string? version;

    // The entry assembly's informational version, without its build metadata ("+commit").
    public static string Version => version ??= ReadVersion(Assembly.GetEntryAssembly());

    // No store installs this desktop build, so the build itself tells: a debug build is a
    // developer's, a release build stands for a store install.
#if DEBUG
    public static InstallMode InstallMode => InstallMode.DeveloperBuild;
#else
    public static InstallMode InstallMode => InstallMode.Store;
#endif

    // True while a game world runs frames.
    public static bool IsPlaying => Runtime.Current?.IsPlaying ?? false;

    public static bool IsQuitRequested => Runtime.Current?.IsQuitRequested ?? false;

    // Raised at the first request of a run; the host ends the run after the frame.
    public static event Action? QuitRequested;

    public static void Quit()
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            EngineLog.Warning("quit asked for while no game world runs; ignored");
            return;
        }
        if (runtime.IsQuitRequested) return;
        runtime.RequestQuit();
        QuitRequested?.Invoke();
    }

    // Opens a web or mail address with the system's opener; false, and logged, when it is not
    // such an address or there is no opener.
    public static bool OpenURL(string url) => UrlOpener.Open(url);

    internal static string ReadVersion(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return FallbackVersion;
        var metadata = text.IndexOf('+');
        return metadata > 0 ? text[..metadata] : text;
    }
}
