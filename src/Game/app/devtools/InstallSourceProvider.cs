/*
 * Translates the engine's install mode into the app's own InstallSource; GetInstallSource only
 * forwards to GetSourceFromPlatform, which reads the mode anew on each call.
 */
using Quillo.Engine.Device;

// Where the running app came from, told by the engine's install mode.
public static class InstallSourceProvider
{
    public enum InstallSource
    {
        Editor = -1,
        Debug = 0,
        Test = 1,
        Store = 2,
        Unknown = 9999,
    }

    public static InstallSource GetInstallSource() => GetSourceFromPlatform();

    public static InstallSource GetSourceFromPlatform() => FromInstallMode(AppInfo.InstallMode);

    /// <summary>
    /// A mode without an arm of its own gives Unknown, so callers get a value instead of an
    /// exception.
    /// </summary>
    internal static InstallSource FromInstallMode(InstallMode mode) => mode switch
    {
        InstallMode.Store => InstallSource.Store,
        InstallMode.DeveloperBuild => InstallSource.Debug,
        InstallMode.Adhoc => InstallSource.Test,
        InstallMode.Editor => InstallSource.Editor,
        _ => InstallSource.Unknown,
    };
}
