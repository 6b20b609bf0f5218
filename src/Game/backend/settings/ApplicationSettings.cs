using Tolvar.Tools.Logging;
using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Settings;

// The settings asset that carries the prefix of every cache key.
public class ApplicationSettings : ScriptableSingleton<ApplicationSettings>
{
    // The prefix the game ships with, in its settings file.
    public const string ShippedCachePrefix = "Quillo";

    public string customCachePrefix = "";

    // Every saved entry is found under the prefix: a settings file that cannot be read must not
    // change it, or all saved progress would seem gone.
    protected override void OnNotLoaded(bool isFileThere)
    {
        if (!isFileThere) return;
        customCachePrefix = ShippedCachePrefix;
        KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "The application settings cannot be read; the cache prefix stays the shipped \"" + ShippedCachePrefix + "\"");
    }
}
