namespace Quillo.Engine.Time;

// The clocks of one running world. The host feeds it real elapsed time; everything else is derived.
public sealed class GameClock
{
    public const float DefaultPhysicsStep = 0.02f;

    private float timeScale = 1f;
    private float physicsStep = DefaultPhysicsStep;
    private double physicsAccumulator;
    private float captureDeltaTime;

    public GameClock(long wallClockStartMilliseconds)
    {
        WallClockStartMilliseconds = wallClockStartMilliseconds;
    }

    // Scaled seconds of the current frame, after clamping; the physics step length inside a physics step.
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public double PhysicsTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    // Longest frame the game sees; a longer stall (a breakpoint, a slow load) is clamped to this.
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int TargetFrameRate { get; set; } = 60;

    // Above 0, every frame counts this many seconds whatever the host measured: a scripted run in a
    // window then plays frame for frame as it does headless.
    public float CaptureDeltaTime
    {
        get => captureDeltaTime;
        set => captureDeltaTime = value > 0f && !float.IsNaN(value) ? value : 0f;
    }

    // Scaled seconds the physics steps still owe, which the next frame's steps start from. A scripted
    // run sets it to start a level at the point of the physics cycle a recorded plan was found at.
    public double PhysicsTimeOwed
    {
        get => physicsAccumulator;
        set => physicsAccumulator = value > 0 && !double.IsNaN(value) ? value : 0;
    }

    public long WallClockStartMilliseconds { get; set; }
    public long WallClockMilliseconds => WallClockStartMilliseconds + (long)(RealtimeSinceStartup * 1000.0);

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    // Length of one physics step in seconds; 0 turns physics steps off.
    public float PhysicsStep
    {
        get => physicsStep;
        set => physicsStep = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(double realSeconds)
    {
        if (captureDeltaTime > 0f) realSeconds = captureDeltaTime;
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        ScaledTime += DeltaTime;
        FrameCount++;
        physicsAccumulator += DeltaTime;
    }

    // How many physics steps this frame owes, capped so a slow frame cannot snowball.
    internal int TakeDuePhysicsSteps()
    {
        if (physicsStep <= 0f)
        {
            physicsAccumulator = 0;
            return 0;
        }
        var maxSteps = Math.Max(1, (int)Math.Ceiling(MaximumDeltaTime / physicsStep));
        // A small tolerance keeps 50 steps of 0.02 s from losing one to rounding.
        var due = (int)Math.Floor((physicsAccumulator + 1e-9) / physicsStep);
        if (due <= 0) return 0;
        var steps = Math.Min(due, maxSteps);
        physicsAccumulator = steps < due ? 0 : Math.Max(0, physicsAccumulator - steps * (double)physicsStep);
        return steps;
    }

    internal void EnterPhysicsStep()
    {
        InPhysicsStep = true;
        PhysicsTime += physicsStep;
    }

    internal void ExitPhysicsStep() => InPhysicsStep = false;
}
