using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Hosting;

// Runs a world without a window, a fixed amount of time per frame. Tests drive it frame by frame.
public sealed class HeadlessHost : IDisposable
{
    // 2026-01-01T00:00:00Z: a fixed start for the wall clock keeps dated texts repeatable.
    public const long DefaultWallClockStart = 1_767_225_600_000;

    public HeadlessHost(float frameSeconds = 1f / 60f, long wallClockStartMilliseconds = DefaultWallClockStart, IDrawSurface? surface = null)
    {
        FrameSeconds = frameSeconds;
        Surface = surface;
        Runtime = new Runtime(wallClockStartMilliseconds) { InputSource = Input };
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public float FrameSeconds { get; set; }

    // Where frames are drawn (a DrawRecorder in tests); none skips drawing.
    public IDrawSurface? Surface { get; set; }

    // The screenshots the game asked for, in order (a headless frame has no pixels to write).
    public List<string> Screenshots { get; } = new();

    public void RunFrame()
    {
        Runtime.RunFrame(FrameSeconds, Surface);
        Runtime.TakeScreenshotRequests(Screenshots);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    // Runs frames until the condition holds; false when it still does not after maxFrames.
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        var holds = condition();
        if (!holds) EngineLog.Warning($"condition still false after {maxFrames} frames");
        return holds;
    }

    // Runs as many frames as the given real seconds take at this host's frame length.
    public void AdvanceSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Dispose() => Runtime.Dispose();
}
