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
    // The steps of a run, and its waits, kept for the next run once it has ended: a timer run again
    // and again makes nothing new.
    private RunSteps? steps;
    private WaitSeconds? initialWait;
    private WaitSeconds? repeatWait;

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

    // Makes what a run with these waits takes (its steps, waits and routine on the main-thread
    // executor) ahead of the first run, so that run makes nothing: for a timer first run in play.
    public Sequence Prepare(float initialDelay = 0f, float repeateRate = 0f)
    {
        steps ??= new RunSteps(this);
        WaitOf(ref initialWait, initialDelay);
        WaitOf(ref repeatWait, repeateRate);
        MainThreadExecutor.initMainThread(false);
        if (run is null && MainThreadExecutor.instance is { } executor) run = executor.MakeRoutine();
        return this;
    }

    // Starts the run routine hosted by the given component.
    public void RunOn(Component thread, float initialDelay = 0f, float repeateRate = -1f, int numberOfRepeat = 1)
    {
        isStarting = true;
        try
        {
            var running = run is { IsRunning: true };
            var next = running || steps is null ? new RunSteps(this) : steps;
            if (!running) steps = next;
            next.Begin(numberOfRepeat, WaitOf(ref initialWait, initialDelay), WaitOf(ref repeatWait, repeateRate));
            run = thread.StartRoutine(next, running ? null : run);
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

    private static WaitSeconds? WaitOf(ref WaitSeconds? kept, float seconds)
    {
        if (!(seconds > 0f)) return null;
        if (kept is null || kept.Seconds != seconds) kept = new WaitSeconds(seconds);
        return kept;
    }

    // One run: the initial wait, then the steps pass after pass with the pause between passes, until
    // the passes are done or the sequence is stopped.
    private sealed class RunSteps(Sequence sequence) : IEnumerator
    {
        private enum Stage
        {
            Start,
            Steps,
            NextPass,
            Done,
        }

        private Stage stage;
        private int numberOfRepeat;
        private int passesLeft;
        private int nextStep;
        private int passStartFrame;
        private WaitSeconds? initialWait;
        private WaitSeconds? repeatWait;

        public object? Current { get; private set; }

        public void Begin(int repeats, WaitSeconds? initial, WaitSeconds? pause)
        {
            (numberOfRepeat, initialWait, repeatWait) = (repeats, initial, pause);
            passesLeft = repeats;
            stage = Stage.Start;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (stage)
            {
                case Stage.Start:
                    stage = Stage.NextPass;
                    if (initialWait is not null) return Yield(initialWait);
                    goto case Stage.NextPass;
                case Stage.NextPass:
                    BeginPass();
                    return TakeSteps();
                case Stage.Steps:
                    return TakeSteps();
                default:
                    return false;
            }
        }

        public void Reset() => stage = Stage.Start;

        private void BeginPass()
        {
            passStartFrame = Time.FrameCount;
            nextStep = 0;
            stage = Stage.Steps;
        }

        private bool TakeSteps()
        {
            var registered = sequence._registeredSteps;
            while (true)
            {
                while (nextStep < registered.Count)
                {
                    if (sequence._stopNow) break;
                    var wait = registered[nextStep++]();
                    if (wait == NoWait) continue;
                    return Yield(wait);
                }
                if (sequence._stop || sequence._stopNow || (numberOfRepeat != -1 && --passesLeft < 1))
                {
                    stage = Stage.Done;
                    return false;
                }
                stage = Stage.NextPass;
                if (repeatWait is not null) return Yield(repeatWait);
                // An endless pass that took no frame (no steps, or a routine already finished) would never give the frame back.
                if (numberOfRepeat == -1 && Time.FrameCount == passStartFrame) return Yield(null);
                BeginPass();
            }
        }

        private bool Yield(object? wait)
        {
            Current = wait;
            return true;
        }
    }
}
