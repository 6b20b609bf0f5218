using System.Collections;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Sequences;

// The program's timer: an ordered list of steps run as one routine over several frames on the
// main-thread executor, once, a number of times or endlessly, with an initial wait and a pause between passes.
public sealed class Sequence
{
    public const string IS_RUNNING = "Sequence is already Running";
    public const string IS_NOT_RUNNING = "Sequence is not Running";

    // What a step factory hands back when the run goes on at once, without waiting a frame.
    private static readonly object NoWait = new();

    // Each factory does its step's immediate work and returns what the run waits on (null: the next frame).
    private readonly List<Func<object?>> _registeredSteps = new();
    private bool _stopNow;
    private bool _stop;
    private bool isStarting;
    private Routine? run;

    public Sequence(Func<IEnumerator>? func = null, float initialDelay = 0f, float repeateRate = -1f, int numberOfRepeat = 1)
    {
        if (func is null) return;
        _registeredSteps.Add(func);
        MainThreadExecutor.StartSequence(this, numberOfRepeat, initialDelay, repeateRate);
    }

    private Sequence(Func<object?> step, float initialDelay, float repeateRate, int numberOfRepeat)
    {
        _registeredSteps.Add(step);
        MainThreadExecutor.StartSequence(this, numberOfRepeat, initialDelay, repeateRate);
    }

    // Derived from the run's routine, so a run that fails or loses its host is no longer reported as running.
    public bool IsRunning => isStarting || run is { IsRunning: true };

    public static Sequence Create() => new();

    public static Sequence Run(Action function, float delay = 0f) => new(ActionStep(function), delay, 0f, 1);

    public static Sequence Run(IEnumerator enumerator, float delay = 0f) => new(() => enumerator, delay, 0f, 1);

    public static Sequence RunRepeat(Action function, int numberOfRepeat, float initialDelay = 0f, float repeateRate = 0f) =>
        new(ActionStep(function), initialDelay, repeateRate, numberOfRepeat);

    public static Sequence RunRepeat(IEnumerator enumerator, int numberOfRepeat, float initialDelay = 0f, float repeateRate = 0f) =>
        new(() => enumerator, initialDelay, repeateRate, numberOfRepeat);

    public static Sequence RunRepeat(Func<IEnumerator> enumerator, int numberOfRepeat, float initialDelay = 0f, float repeateRate = 0f) =>
        new(enumerator, initialDelay, repeateRate, numberOfRepeat);

    public Sequence AddAction(Action function)
    {
        _registeredSteps.Add(ActionStep(function));
        return this;
    }

    // The same routine object is handed over on every pass.
    public Sequence AddAction(IEnumerator enumerator)
    {
        _registeredSteps.Add(() => enumerator);
        return this;
    }

    public Sequence AddDelay(float time)
    {
        var wait = new WaitSeconds(time);
        _registeredSteps.Add(() => wait);
        return this;
    }

    public Sequence AddRealTimeDelay(float time)
    {
        var wait = new WaitRealSeconds(time);
        _registeredSteps.Add(() => wait);
        return this;
    }

    public Sequence AddFrameDelay(int frameCount)
    {
        object wait = frameCount > 0 ? new WaitFrames(frameCount) : NoWait;
        _registeredSteps.Add(() => wait);
        return this;
    }

    public Sequence WaitUntil(Func<bool> condition)
    {
        var wait = new WaitUntil(condition);
        _registeredSteps.Add(() => wait);
        return this;
    }

    // Takes the other sequence's steps as they stand now.
    public Sequence AddSequence(Sequence seq)
    {
        _registeredSteps.AddRange(seq._registeredSteps);
        return this;
    }

    public Sequence Clear()
    {
        _registeredSteps.Clear();
        return this;
    }

    public void Run(float delay = 0f) => RunRepeat(1, delay, 0f);

    public void RunRepeat(int numberOfRepeat, float initialDelay = 0f, float repeateRate = 0f)
    {
        if (IsRunning)
        {
            KerrowLog.LogWarning(IS_RUNNING);
            return;
        }
        _stopNow = false;
        _stop = false;
        MainThreadExecutor.StartSequence(this, numberOfRepeat, initialDelay, repeateRate);
    }

    // Starts the run routine hosted by the given component.
    public void RunOn(Component thread, float initialDelay = 0f, float repeateRate = -1f, int numberOfRepeat = 1)
    {
        isStarting = true;
        try
        {
            run = thread.StartRoutine(RunRoutine(numberOfRepeat, initialDelay, repeateRate));
        }
        finally
        {
            isStarting = false;
        }
    }

    // Stops before the next step; a wait in progress still completes.
    public void StopNow()
    {
        if (!IsRunning) KerrowLog.LogWarning(KerrowLog.LogSource.Sequence, IS_NOT_RUNNING);
        _stopNow = true;
    }

    // Stops at the end of the current pass.
    public void Stop()
    {
        if (!IsRunning) KerrowLog.LogWarning(IS_NOT_RUNNING);
        _stop = true;
    }

    private static Func<object?> ActionStep(Action function) => () =>
    {
        function();
        return null;
    };

    private IEnumerator RunRoutine(int numberOfRepeat, float initialDelay, float repeateRate)
    {
        var passesLeft = numberOfRepeat;
        if (initialDelay > 0f) yield return new WaitSeconds(initialDelay);
        var repeatWait = repeateRate > 0f ? new WaitSeconds(repeateRate) : null;
        while (true)
        {
            var passStartFrame = Time.FrameCount;
            for (var i = 0; i < _registeredSteps.Count; i++)
            {
                if (_stopNow) break;
                var wait = _registeredSteps[i]();
                if (wait == NoWait) continue;
                yield return wait;
            }
            if (_stop || _stopNow) yield break;
            if (numberOfRepeat != -1 && --passesLeft < 1) yield break;
            if (repeatWait is not null) yield return repeatWait;
            // An endless pass that took no frame (no steps, or a routine already finished) would never give the frame back.
            else if (numberOfRepeat == -1 && Time.FrameCount == passStartFrame) yield return null;
        }
    }
}
