using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Resources;
using Quillo.Engine.Storage;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;

namespace Quillo.Game.Tests.Foundation.Cache;

// A running world over an empty saved-settings store and a packaged folder of the test's own,
// holding the shipped resources (so the cache prefix is the shipped one). Restart() is what a new
// start of the process sees: the store read again from disk and nothing of the cache in memory.
public sealed class CacheTestWorld : IDisposable
{
    private readonly string? previousData = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private readonly string? previousPackaged = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillo-cache-" + Guid.NewGuid().ToString("N"));

    public CacheTestWorld()
    {
        Log = new LogCapture();
        // Read before the packaged folder moves, so every test sees the shipped prefix.
        Prefix = ApplicationSettings.Instance.customCachePrefix;
        var shippedResources = Path.Combine(PackagedFolder.Root, Resources.Folder);
        Packaged = Path.Combine(root, "packaged");
        CopyFolder(shippedResources, Path.Combine(Packaged, Resources.Folder));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, Packaged);
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
        MainThreadExecutor.DiscardPendingWork();
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public string Prefix { get; }

    // The packaged folder of this test.
    public string Packaged { get; }

    public void Restart()
    {
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
    }

    // Moves the wall clock on without running frames, as when the game was away.
    public void AdvanceWallClock(long milliseconds) => Host.Runtime.Clock.WallClockStartMilliseconds += milliseconds;

    public long WallClock => Host.Runtime.Clock.WallClockMilliseconds;

    public void RunFrames(int count = 1) => Host.RunFrames(count);

    // A file shipped in data/, as the build copies it beside the tests.
    public static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", name));

    public void WritePackaged(string name, string text)
    {
        var path = Path.Combine(Packaged, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // Runs frames until the promise settles; its value, or the error it was rejected with.
    public (T? Value, Exception? Error) Settle<T>(Promise<T> promise, int maxFrames = 10)
    {
        T? value = default;
        Exception? error = null;
        promise.Then(resolved => value = resolved).Catch(rejection => error = rejection);
        Assert.True(Host.RunUntil(() => promise.State != PromiseState.Pending, maxFrames), "the promise did not settle");
        return (value, error);
    }

    public string? Stored(string storedKey) => SavedSettings.HasKey(storedKey) ? SavedSettings.GetString(storedKey) : null;

    public void Dispose()
    {
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        DataCache.ForgetMemoryForRestart();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previousData);
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previousPackaged);
        SavedSettings.Reload();
        Log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
