using Quillo.Engine.Time;

namespace Quillo.Engine.Routines;

// The three clocks a routine's waits compare against.
internal readonly struct GameClockView(GameClock clock)
{
    public int FrameCount { get; } = clock.FrameCount;
    public double ScaledTime { get; } = clock.ScaledTime;
    public double RealTime { get; } = clock.RealtimeSinceStartup;
}
