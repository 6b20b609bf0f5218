using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Settings;

// The settings asset that carries the prefix of every cache key.
public class ApplicationSettings : ScriptableSingleton<ApplicationSettings>
{
    public string customCachePrefix = "";
}
