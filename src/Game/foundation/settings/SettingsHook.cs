using Tolvar.Services.Settings;

namespace Tolvar.Tools.Settings;

// The cache and the packaged files need the running environment and the cache-key prefix, which the
// backend's settings own. The backend fills this slot when the program starts, so the toolkit reads
// them without depending on how the settings are stored.
public static class SettingsHook
{
    private static Func<WorkspaceSettings.ENVIRONMENT>? runningEnvironment;
    private static Func<string>? cachePrefix;

    public static bool IsFilled => runningEnvironment is not null && cachePrefix is not null;

    // Refusing to guess keeps the cache from writing under keys that a later start would not find.
    public static WorkspaceSettings.ENVIRONMENT RunningEnvironment =>
        (runningEnvironment ?? throw NotFilled())();

    public static string CachePrefix => (cachePrefix ?? throw NotFilled())() ?? "";

    public static void Fill(Func<WorkspaceSettings.ENVIRONMENT> environment, Func<string> prefix)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(prefix);
        runningEnvironment = environment;
        cachePrefix = prefix;
    }

    private static InvalidOperationException NotFilled() =>
        new("the settings hook is empty: the backend settings fill it when the program starts");
}
