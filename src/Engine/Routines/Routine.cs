/*
 * Runs iterator steps over many frames as one unit of work that others can wait on. Start
 * registers the routine with its host and the world's scheduler, then takes the first step at
 * once. Advance moves the innermost iterator until it yields something to wait for, which SetWait
 * records as a kind plus a frame, time, condition or work. On later passes the scheduler asks
 * IsDue, which tests that record, and calls Advance again when it holds. Stop ends the routine
 * from any of these points, so code that has just run a step or condition must check IsRunning
 * again.
 */
using System.Collections;
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Routines;

// A multi-frame routine hosted on a component. It stops when it ends, when stopped,
// or when its host is disabled or destroyed.
public sealed class Routine : IAsyncWork
{
    private enum WaitKind
    {
        None,
        NextFrame,
        Frame,
        ScaledTime,
        RealTime,
        Until,
        While,
        OtherRoutine,
        Work,
        EndOfFrame,
    }

    /// <summary>
    /// Can be shared because it is never advanced: an ended routine is not running, and Renew
    /// clears it from the stack before the real steps go in.
    /// </summary>
    private static readonly IEnumerator NoSteps = Array.Empty<object>().GetEnumerator();

    /// <summary>
    /// The iterator being stepped is on top; the ones below wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> nested = new();
    private WaitKind waitKind;
    /// <summary>
    /// A frame number for Frame, seconds for ScaledTime and RealTime; the other kinds ignore it.
    /// </summary>
    private double waitUntil;
    private int startedFrame;
    private Func<bool>? condition;
    private IAsyncWork? work;
    // Listed by the world's scheduler, which drops it at the end of a pass once it has ended.
    internal bool isScheduled;

    private Routine(Component host, IEnumerator steps)
    {
        Host = host;
        nested.Push(steps);
    }

    public Component Host { get; }
    public bool IsRunning { get; private set; }
    public bool IsDone => !IsRunning;
    public float Progress => IsRunning ? 0f : 1f;

    internal bool WaitsForEndOfFrame => waitKind == WaitKind.EndOfFrame;

    // A routine that has ended before it began, to be given its steps later (see Renew).
    internal static Routine Ended(Component host) => new(host, NoSteps);

    internal static Routine Start(Component host, IEnumerator steps, Routine? ended = null)
    {
        var routine = ended is { IsRunning: false } && ended.Host == host ? ended.Renew(steps) : new Routine(host, steps);
        if (!host.IsLive)
        {
            // The returned routine never ran, so IsDone is already true and anything waiting on it
            // carries on.
            EngineLog.Warning($"a routine cannot start on {host}: it is inactive or destroyed");
            return routine;
        }
        // Set before Advance, whose loop runs only while this is true. Both lists are filled first
        // too, so a first step that ends the routine finds it in the host's list to remove.
        routine.IsRunning = true;
        host.routines.Add(routine);
        Runtime.Require().Routines.Add(routine);
        routine.Advance();
        return routine;
    }

    // An ended routine of the same host takes new steps instead of a new routine being made.
    private Routine Renew(IEnumerator steps)
    {
        nested.Clear();
        nested.Push(steps);
        waitKind = WaitKind.None;
        waitUntil = 0d;
        startedFrame = 0;
        condition = null;
        work = null;
        return this;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        nested.Clear();
        Host.routines.Remove(this);
    }

    // True when the routine should take its next step in the given phase of the current frame.
    internal bool IsDue(GameClockView clock, bool endOfFrame)
    {
        if (!IsRunning) return false;
        // The same frame counts here: a wait yielded during frame 10's updates is due at the end
        // of frame 10.
        if (endOfFrame) return waitKind == WaitKind.EndOfFrame && clock.FrameCount >= startedFrame;
        if (waitKind == WaitKind.EndOfFrame) return false;
        // Other waits need a later frame, even when their condition or work is already done.
        if (clock.FrameCount <= startedFrame) return false;
        return waitKind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Frame => clock.FrameCount >= waitUntil,
            WaitKind.ScaledTime => clock.ScaledTime >= waitUntil,
            WaitKind.RealTime => clock.RealTime >= waitUntil,
            WaitKind.Until => SafeCondition() is true,
            WaitKind.While => SafeCondition() is false,
            WaitKind.OtherRoutine or WaitKind.Work => work!.IsDone,
            _ => true,
        };
    }

    internal void Advance()
    {
        while (IsRunning)
        {
            var current = nested.Peek();
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, $"a routine on {Host} failed");
                Stop();
                return;
            }
            if (!IsRunning) return; // it stopped itself
            if (!moved)
            {
                nested.Pop();
                if (nested.Count == 0)
                {
                    Stop();
                    return;
                }
                // The parent iterator resumes in this same call, so finishing a nested one costs
                // no extra frame.
                continue;
            }
            if (current.Current is IEnumerator child)
            {
                nested.Push(child);
                continue;
            }
            SetWait(current.Current);
            return;
        }
    }

    private void SetWait(object? instruction)
    {
        var clock = new GameClockView(Runtime.Require().Clock);
        startedFrame = clock.FrameCount;
        condition = null;
        work = null;
        switch (instruction)
        {
            case null:
                waitKind = WaitKind.NextFrame;
                break;
            case WaitFrames frames:
                waitKind = WaitKind.Frame;
                // Three frames yielded in frame 10 give 13, so the routine resumes in frame 13.
                waitUntil = clock.FrameCount + frames.Frames;
                break;
            case WaitSeconds seconds:
                waitKind = WaitKind.ScaledTime;
                waitUntil = clock.ScaledTime + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                waitKind = WaitKind.RealTime;
                waitUntil = clock.RealTime + seconds.Seconds;
                break;
            case WaitUntil until:
                waitKind = WaitKind.Until;
                condition = until.Condition;
                break;
            case WaitWhile whileTrue:
                waitKind = WaitKind.While;
                condition = whileTrue.Condition;
                break;
            case WaitForEndOfFrame:
                waitKind = WaitKind.EndOfFrame;
                break;
            // A routine that was stopped, not only one that ran to its end, releases the wait, as
            // IsDone is just not running.
            case Routine other:
                waitKind = WaitKind.OtherRoutine;
                work = other;
                break;
            case IAsyncWork asyncWork:
                waitKind = WaitKind.Work;
                work = asyncWork;
                break;
            default:
                // Anything else waits one frame, the way a plain value would.
                waitKind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Null after a failure matches neither the true test of Until nor the false test of While, so
    /// the stopped routine is not due.
    /// </summary>
    private bool? SafeCondition()
    {
        try
        {
            return condition!();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"a wait condition of a routine on {Host} failed");
            Stop();
            return null;
        }
    }
}
