using System.Collections.Concurrent;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Hosting;

// The one thread that runs the game. Work finished elsewhere (a web answer) is posted here
// and runs at the start of the next frame.
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> posted = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    // The host calls this from the thread that runs frames.
    public static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action) => posted.Enqueue(action);

    // Runs what was posted before the call; work posted meanwhile waits for the next drain.
    public static int RunPending()
    {
        var count = posted.Count;
        var ran = 0;
        while (ran < count && posted.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "posted main-thread work failed");
            }
        }
        return ran;
    }
}
