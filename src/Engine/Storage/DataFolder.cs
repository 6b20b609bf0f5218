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

    private static string ResolveRoot()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "quillo");
    }
}
