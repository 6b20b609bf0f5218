namespace Quillo.Engine.Tests.Backend.Raylib;

// Raylib stays behind the window backend: the rest of the engine draws and reads input through
// its own interfaces, so it runs headless and can move to another window library.
public class RaylibBoundaryTests
{
    [Fact]
    public void Only_the_raylib_backend_folder_uses_raylib()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "Engine");
        var backend = Path.Combine(engine, "Backend", "Raylib") + Path.DirectorySeparatorChar;

        var sources = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(engine, path))
            .ToList();
        var offenders = sources
            .Where(path => !path.StartsWith(backend, StringComparison.Ordinal) && UsesRaylib(path))
            .Select(path => Path.GetRelativePath(engine, path))
            .ToList();

        // The search must see the backend's own use, or it would pass by finding nothing anywhere.
        Assert.Contains(sources, path => path.StartsWith(backend, StringComparison.Ordinal) && UsesRaylib(path));
        Assert.Empty(offenders);
    }

    private static bool UsesRaylib(string path) => File.ReadAllText(path).Contains("Raylib_cs", StringComparison.Ordinal);

    private static bool IsBuildOutput(string project, string path)
    {
        var relative = Path.GetRelativePath(project, path);
        return relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillo.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("Quillo.slnx not found above " + AppContext.BaseDirectory);
    }
}
