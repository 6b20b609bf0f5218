namespace Quillo.Engine.Storage;

// Where saved data lives: $QUILLO_DATA_DIR when set, else the XDG data home + "/quillo".
public static class DataFolder
{
    public const string OverrideVariable = "QUILLO_DATA_DIR";

    public static string Root
    {
        get
        {
            var path = ResolveRoot();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    // Where Root is, without making the folder: for a caller that names a file now and writes it later.
    public static string RootPath => ResolveRoot();

    // The app's own folder for files (ghosts, media), beside the saved-settings store.
    public static string PersistentDataPath
    {
        get
        {
            var path = Path.Combine(Root, "files");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    // The folder follows the environment as it is at each call (the tests move it between runs); the
    // path worked out last is kept for as long as the variables it came from stay the same, as the
    // analytics log and the store name their files for every line or save. A relative override
    // follows the working folder, so it is worked out every time.
    private static Resolved? last;

    private static string ResolveRoot()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var kept = last;
        if (kept is not null && kept.Overridden == overridden && kept.Xdg == xdg) return kept.Path;
        var path = Resolve(overridden, xdg);
        if (string.IsNullOrWhiteSpace(overridden) || Path.IsPathRooted(overridden)) last = new Resolved(overridden, xdg, path);
        return path;
    }

    private static string Resolve(string? overridden, string? xdg)
    {
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "quillo");
    }

    // Read and replaced whole, so a thread never sees one call's variables with another's path.
    private sealed record Resolved(string? Overridden, string? Xdg, string Path);
}
