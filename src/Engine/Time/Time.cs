/*
 * Forwards each read and write to the current runtime's GameClock and keeps no state of its own.
 */
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Time;

// The current world's clocks, read the way game code expects: Time.DeltaTime, Time.TimeScale, ...
public static class Time
{
    private static GameClock Clock => Runtime.Require().Clock;

    /// <summary>
    /// GameClock.DeltaTime keeps the frame's value during physics steps, so the step length is
    /// substituted here: 0.02 at the default step, even in a 0.1 s frame.
    /// </summary>
    public static float DeltaTime => Clock.InPhysicsStep ? Clock.PhysicsStep : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>
    /// The clock sums in double and only this result is narrowed, so rounding doesn't accumulate;
    /// past 262144 s a float still moves in 1/32 s jumps.
    /// </summary>
    public static float ScaledTime => (float)Clock.ScaledTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;
    public static float PhysicsTime => (float)Clock.PhysicsTime;
    public static int FrameCount => Clock.FrameCount;
    public static bool InPhysicsStep => Clock.InPhysicsStep;
    public static long WallClockMilliseconds => Clock.WallClockMilliseconds;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // Negative or NaN becomes 0; BeginFrame applies the scale, so the current frame's
        // DeltaTime stays unchanged.
        set => Clock.TimeScale = value;
    }

    public static float PhysicsStep
    {
        get => Clock.PhysicsStep;
        set => Clock.PhysicsStep = value;
    }

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    public static float CaptureDeltaTime
    {
        get => Clock.CaptureDeltaTime;
        set => Clock.CaptureDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
