namespace Quillo.Engine.Routines;

// What a routine can yield. Besides these: null (the next frame), another IEnumerator (run nested),
// a Routine (wait for it to end) and an IAsyncWork (wait until it is done).
// Each wait starts counting when it is yielded, so one instance can be cached and yielded again.

public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

// Scaled seconds: stretches with the time scale and stands still at time scale 0.
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

// Real seconds, whatever the time scale.
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
