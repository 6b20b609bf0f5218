using Quillo.Engine.Device;
using Tolvar.Tools.Cache;

namespace Tolvar.Services.MetaGame.UserDataInfos;

// Records, on the very first start of the app, the version the user first played. Erasing the
// cache erases the record, so the next start records its own version.
public sealed class UserDataInfos
{
    public const string FIRST_VERSION_PLAYED = "FIRST_VERSION_PLAYED_BY_USER";

    private static UserDataInfos? _instance;

    private UserDataInfos()
    {
        SaveFirstVersionPlayed();
    }

    public static UserDataInfos Instance => _instance ??= new UserDataInfos();

    // True when this start recorded the first version.
    public bool IsFirstSession { get; private set; }

    public void SaveFirstVersionPlayed()
    {
        if (DataCache.HasDataKey(FIRST_VERSION_PLAYED)) return;
        IsFirstSession = true;
        DataCache.CacheValue(FIRST_VERSION_PLAYED, AppInfo.Version, -1, TIME_UNIT.Milliseconds, keepOnLogout: false);
    }

    // What a new start of the process sees: the record made again on its next use.
    internal static void ForgetForRestart() => _instance = null;
}
