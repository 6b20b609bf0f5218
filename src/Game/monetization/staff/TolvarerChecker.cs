using Quillo.Engine.Device;

namespace Tolvar.Services.ExternalServices.TolvarerChecker;

// Tells whether the current user belongs to the maker's staff: every development, test and
// editor install does; a store install only for a game-service player id on the staff list.
public static class TolvarerChecker
{
    // Only the order matters: every value below Store counts as staff.
    public enum InstallSource
    {
        Editor = -1,
        Debug = 0,
        Test = 1,
        Store = 2,
        Unknown = 9999,
    }

    // The staff accounts' player ids, a setting of the build.
    public static List<string> TolvarerGameAccounts => TolvarerSettings.Instance.TolvarerGameAccounts;

    public static InstallSource GetInstallSource() => FromInstallMode(AppInfo.InstallMode);

    public static bool IsTolvarer(string? userId) => IsTolvarer(userId, GetInstallSource());

    // Exact, case-sensitive match against the list outside development installs.
    internal static bool IsTolvarer(string? userId, InstallSource source)
    {
        if (source < InstallSource.Store) return true;
        return userId is not null && TolvarerGameAccounts.Contains(userId);
    }

    // The same values as the developers' install source, whose lookup this is.
    internal static InstallSource FromInstallMode(InstallMode mode) => (InstallSource)(int)InstallSourceProvider.FromInstallMode(mode);
}
