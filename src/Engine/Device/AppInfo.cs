using System.Reflection;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Device;

// The running app: its version, whether frames are being played, the request to quit and
// the system's URL opener.
public static class AppInfo
{
    public const string FallbackVersion = "1.0.0";

    public const string IdentifierMetadataKey = "ApplicationIdentifier";

    private static string? version;
    private static string? productName;
    private static string? companyName;
    private static string? identifier;

    // The entry assembly's informational version, without its build metadata ("+commit").
    public static string Version => version ??= ReadVersion(Assembly.GetEntryAssembly());

    // No store installs this desktop build, so the build itself tells: a debug build is a
    // developer's, a release build stands for a store install.
#if DEBUG
    public const InstallMode BuildInstallMode = InstallMode.DeveloperBuild;
#else
    public const InstallMode BuildInstallMode = InstallMode.Store;
#endif

    // How this copy was installed: the build's own mode unless a host that knows better, or a test
    // that needs one kind of install, says otherwise.
    public static InstallMode InstallMode { get; set; } = BuildInstallMode;

    // The product and company names the build gives the entry assembly.
    public static string ProductName => productName ??= ReadProduct(Assembly.GetEntryAssembly());

    public static string CompanyName => companyName ??= Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company ?? "";

    // The app's store identifier ("com.maker.app"), from the build's metadata, else made of the two names.
    public static string Identifier => identifier ??= ReadIdentifier(Assembly.GetEntryAssembly());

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

    internal static string ReadProduct(Assembly? assembly)
    {
        var product = assembly?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        return string.IsNullOrWhiteSpace(product) ? assembly?.GetName().Name ?? "" : product;
    }

    internal static string ReadIdentifier(Assembly? assembly)
    {
        var given = assembly?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(entry => entry.Key == IdentifierMetadataKey)?.Value;
        if (!string.IsNullOrWhiteSpace(given)) return given;
        var company = assembly?.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company ?? "";
        return "com." + IdentifierPart(company) + "." + IdentifierPart(ReadProduct(assembly));
    }

    // Letters and digits only, in lower case: what a store identifier's part may hold.
    private static string IdentifierPart(string name) => new(name.ToLowerInvariant().Where(char.IsAsciiLetterOrDigit).ToArray());

    internal static string ReadVersion(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return FallbackVersion;
        var metadata = text.IndexOf('+');
        return metadata > 0 ? text[..metadata] : text;
    }
}
