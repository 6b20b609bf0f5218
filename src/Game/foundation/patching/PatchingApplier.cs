using System.Globalization;
using Quillo.Engine.Device;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Class;

// Runs, once per process, the data patches of the versions newer than the one that last ran on
// the device, and remembers the running version under "PATCH_VERSION".
public static class PatchingApplier
{
    public const string KeyVersion = "PATCH_VERSION";
    public const string ALREADY_PATCH = "PATCHS ALREADY APPLIED";
    public const string PATCH_ALREADY_EXIST = "A PATCHS ALREADY EXIST FOR THIS VERSION";

    private static readonly Dictionary<string, Action> registeredPatches = new();
    private static bool applied;

    // A second patch for a version is refused; the first stays.
    public static void RegisterPatch(string version, Action patch)
    {
        if (registeredPatches.ContainsKey(version)) KerrowLog.LogWarning(PATCH_ALREADY_EXIST);
        registeredPatches.Add(version, patch);
    }

    public static void Apply(string? startingFromVersion = null) => Apply(startingFromVersion, AppInfo.Version);

    internal static void Apply(string? startingFromVersion, string currentVersion)
    {
        if (applied)
        {
            KerrowLog.LogWarning(ALREADY_PATCH);
            return;
        }
        applied = true;
        var cached = DataCache.GetValue(KeyVersion, null)?.Value;
        var saved = !string.IsNullOrEmpty(cached) ? cached : startingFromVersion ?? currentVersion;
        if (saved == currentVersion) return;
        List<string> versions;
        try
        {
            versions = PatchesAbove(saved);
        }
        catch (FormatException exception)
        {
            // Nothing is saved, so a build that mends the version texts still runs the patches.
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Patches from version " + saved + " not applied: " + exception.Message);
            return;
        }
        foreach (var version in versions) RunPatch(version);
        // Written after the patches, so a run cut short runs them again at the next start.
        DataCache.CacheValue(KeyVersion, currentVersion, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
    }

    // -1, 0 or 1; a missing version is below any other (and below another missing one).
    public static int CompareVersionString(string? v1, string? v2)
    {
        if (v1 is null || v2 is null) return v1 is not null ? 1 : -1;
        return CompareVersionArray(v1.Split('.'), v2.Split('.'));
    }

    // Each part must be a decimal integer.
    public static int CompareVersionArray(string[] v1, string[] v2) => CompareVersionList(Numbers(v1), Numbers(v2));

    // Part by part from the left; with all shared parts equal, the longer list is the greater.
    public static int CompareVersionList(List<int> v1, List<int> v2)
    {
        var shared = Math.Min(v1.Count, v2.Count);
        for (var i = 0; i < shared; i++)
        {
            if (v1[i] != v2[i]) return v1[i] > v2[i] ? 1 : -1;
        }
        return Math.Sign(v1.Count - v2.Count);
    }

    // Lets a test start again as a new process would: nothing registered, nothing applied.
    internal static void ForgetForRestart()
    {
        registeredPatches.Clear();
        applied = false;
    }

    // The registered versions above the saved one, lowest first; every version text is read first.
    private static List<string> PatchesAbove(string saved)
    {
        var savedParts = VersionNumbers(saved);
        var above = new List<(string Version, List<int> Parts)>();
        foreach (var version in registeredPatches.Keys)
        {
            var parts = VersionNumbers(version);
            if (CompareVersionList(parts, savedParts) > 0) above.Add((version, parts));
        }
        above.Sort(static (a, b) => CompareVersionList(a.Parts, b.Parts));
        return above.ConvertAll(static patch => patch.Version);
    }

    // A failing patch is logged and the later ones still run.
    private static void RunPatch(string version)
    {
        try
        {
            registeredPatches[version]();
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Patch for version " + version + " failed: " + exception.Message);
        }
    }

    private static List<int> VersionNumbers(string version)
    {
        try
        {
            return Numbers(version.Split('.'));
        }
        catch (Exception exception) when (exception is FormatException or OverflowException)
        {
            throw new FormatException("the version '" + version + "' is not decimal integers joined by '.'", exception);
        }
    }

    private static List<int> Numbers(string[] parts)
    {
        var numbers = new List<int>(parts.Length);
        foreach (var part in parts) numbers.Add(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return numbers;
    }
}
