using System.Collections;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Sequences;

namespace Tolvar.Tools.Executor;

// Brings work onto the main thread at a chosen moment of the frame (the next update pass, after every
// component's updates, the next physics step) and hosts the toolkit's multi-frame routines. One shared
// object, made on first use and kept across scene loads; the queues are shared by every executor.
public sealed class MainThreadExecutor : Component
{
    private const string ObjectName = "MainThreadExecuter";

    private static readonly PhaseQueue frameQueue = new();
    private static readonly PhaseQueue afterFrameQueue = new();
    private static readonly PhaseQueue physicsQueue = new();
    private static volatile MainThreadExecutor? current;
    private static volatile bool creationPosted;
    private static bool alreadyInstantiate;

    private readonly List<Action> frameWork = new();
    private readonly List<Action> afterFrameWork = new();
    private readonly List<Action> physicsWork = new();

    // The current executor, or null. Reading it never makes one.
    public static MainThreadExecutor? instance => current;

    private static bool IsPlaying => Runtime.Current is { IsPlaying: true };

    public static void ExecuteInFrame(Action action)
    {
        EnsureExecutor();
        ArgumentNullException.ThrowIfNull(action);
        frameQueue.Add(action);
    }

    public static void ExecuteAfterFrame(Action action)
    {
        EnsureExecutor();
        ArgumentNullException.ThrowIfNull(action);
        afterFrameQueue.Add(action);
    }

    public static void ExecuteInPhysicsStep(Action? action)
    {
        EnsureExecutor();
        if (action is null) return;
        physicsQueue.Add(action);
    }

    // The routine's first step runs in the executor's next per-frame pass.
    public static void ExecuteRoutine(IEnumerator routine)
    {
        if (!TakesRoutines()) return;
        ExecuteInFrame(() => current?.StartRoutine(routine));
    }

    // As ExecuteRoutine, for work that can often be done in what would be its routine's first step: the
    // step runs in the executor's next per-frame pass and starts a routine on `instance` only when it
    // must wait, so work that need not wait makes no routine, and no closure when the caller keeps the
    // delegate. False, with nothing queued, where ExecuteRoutine would drop the routine.
    public static bool ExecuteRoutineStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!TakesRoutines()) return false;
        ExecuteInFrame(step);
        return true;
    }

    // Starts the sequence's run at once, in the calling frame; main thread only.
    public static void StartSequence(Sequence sequence, int numberOfRepeat, float initialDelay, float repeateRate)
    {
        initMainThread(false);
        var executor = current;
        if (executor is null) return;
        sequence.RunOn(executor, initialDelay, repeateRate, numberOfRepeat);
    }

    public static void initMainThread(bool visible)
    {
        if (current is not null || !IsPlaying) return;
        alreadyInstantiate = true;
        var holder = new SceneObject(ObjectName);
        if (!visible) holder.HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave;
        SceneObject.KeepAcrossLoads(holder);
        current = holder.AddComponent<MainThreadExecutor>();
    }

    // A fresh world starts with nothing left over from the previous one.
    internal static void DiscardPendingWork()
    {
        frameQueue.Discard();
        afterFrameQueue.Discard();
        physicsQueue.Discard();
    }

    protected override void OnCreated()
    {
        // The executor made by initMainThread is this branch's no-op; one placed in a scene makes the shared one beside it.
        if (alreadyInstantiate) return;
        initMainThread(true);
    }

    protected override void OnDisabled()
    {
        if (current == this) current = null;
    }

    protected override void OnUpdate() => Drain(frameQueue, frameWork);

    protected override void OnLateUpdate() => Drain(afterFrameQueue, afterFrameWork);

    protected override void OnPhysicsStep() => Drain(physicsQueue, physicsWork);

    // Without an executor, a routine is taken only while the world plays, which will make one.
    private static bool TakesRoutines()
    {
        EnsureExecutor();
        return current is not null || IsPlaying;
    }

    // Scene objects can only be made on the main thread, so a first use from elsewhere asks the main thread to make it.
    private static void EnsureExecutor()
    {
        if (current is not null) return;
        if (MainThread.IsMainThread)
        {
            initMainThread(true);
            return;
        }
        if (creationPosted) return;
        creationPosted = true;
        MainThread.Post(() =>
        {
            initMainThread(true);
            creationPosted = false;
        });
    }

    private static void Drain(PhaseQueue queue, List<Action> workingCopy)
    {
        if (!queue.TakeAll(workingCopy)) return;
        for (var i = 0; i < workingCopy.Count; i++)
        {
            // One failing action must not cost the others of its pass their turn.
            try
            {
                workingCopy[i]();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "a main-thread action failed");
            }
        }
        workingCopy.Clear();
    }
}
