namespace Quillo.Engine.Storage;

// The read-only "data" folder shipped next to the binary. Paths are relative to it and may not leave it.
public static class PackagedFolder
{
    public const string OverrideVariable = "QUILLO_PACKAGED_DIR";

    public static string Root
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
            return string.IsNullOrWhiteSpace(overridden) ? Path.Combine(AppContext.BaseDirectory, "data") : Path.GetFullPath(overridden);
        }
    }

    // The full path of a packaged file, or null when the relative path would reach outside the folder.
    public static string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var inside = full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : null;
    }

    public static bool Exists(string relativePath) => Resolve(relativePath) is { } path && File.Exists(path);

    public static string? ReadAllText(string relativePath) => Resolve(relativePath) is { } path && File.Exists(path) ? File.ReadAllText(path) : null;

    public static byte[]? ReadAllBytes(string relativePath) => Resolve(relativePath) is { } path && File.Exists(path) ? File.ReadAllBytes(path) : null;
}
