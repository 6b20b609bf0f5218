using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.Foundation;

// A fresh headless world for one test: fixed 1/60 s frames, the executor's queues emptied and the log captured.
public sealed class FoundationWorld : IDisposable
{
    private readonly LogCapture log = new();
    private TempResources? resources;
    private bool isDisposed;

    public FoundationWorld()
    {
        KerrowLog.ForgetSwitches();
        MainThreadExecutor.DiscardPendingWork();
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => log.Lines;

    public int Frame => Engine.Time.Time.FrameCount;

    public IEnumerable<string> Logged(LogLevel level) => log.At(level);

    // Switches the framework's plain lines on, as a designer's console settings would.
    public void ShowFrameworkLines()
    {
        resources ??= new TempResources();
        resources.AddFile(KerrowLog.SwitchesPath, "{\"type\":\"ConsoleTagEnablerObject\",\"TagsEnabled\":[{\"source\":\"Kerrow\",\"enabled\":true}]}");
        KerrowLog.ForgetSwitches();
    }

    public void RunFrames(int count = 1) => Host.RunFrames(count);

    // The frame at which the condition first holds, running frames until it does (at most maxFrames).
    public int RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Assert.True(Host.RunUntil(condition, maxFrames), "the condition never held");
        return Frame;
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        if (resources is not null)
        {
            KerrowLog.ForgetSwitches();
            resources.Dispose();
        }
        log.Dispose();
    }
}
