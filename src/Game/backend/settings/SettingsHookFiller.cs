using System.Runtime.CompilerServices;
using Tolvar.Tools.Settings;

namespace Tolvar.Services.Settings;

// Fills the toolkit's settings hook as the program's code is loaded, before anything can reach the
// cache or the packaged files.
internal static class SettingsHookFiller
{
    [ModuleInitializer]
    internal static void Fill()
    {
        SettingsHook.Fill(WorkspaceSettings.GetEnvironment, () => ApplicationSettings.Instance.customCachePrefix);
    }
}
