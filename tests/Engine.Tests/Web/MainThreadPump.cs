using System.Diagnostics;
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Tests.Web;

// Network answers arrive in real time: drain the main thread's posted work until the work is done,
// within a bounded wait.
internal static class MainThreadPump
{
    public static void Until(Func<bool> done, double limitSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds) throw new TimeoutException("no answer within " + limitSeconds + " s");
            MainThread.RunPending();
            Thread.Sleep(1);
        }
    }

    public static void UntilDone(IAsyncWork work, double limitSeconds = 10) => Until(() => work.IsDone, limitSeconds);
}
