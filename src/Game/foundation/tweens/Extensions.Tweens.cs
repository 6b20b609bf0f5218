using System.Collections;
using System.Numerics;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Extensions;

// Counts, moves, delays, waits and the time-scale setter that the game calls.
public static partial class Extensions
{
    private const float PhysicsStepAtScaleOne = 0.02f;

    // The first step runs inside the call, on the executor's object, so the count outlives the scene that started it.
    public static void CountTo(int start, int target, float duration, Action<int> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        StartOnExecutor(CountingRoutines.Count(start, target, duration, stepAction, finishAction, easing));
    }

    public static void CountTo(float start, float target, float duration, Action<float> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        StartOnExecutor(CountingRoutines.Count(start, target, duration, stepAction, finishAction, easing));
    }

    public static void MoveTo(Vector2 start, Vector2 target, float duration, Action<Vector2> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        CountTo(0f, 1f, duration, CountingRoutines.Along(start, target, stepAction), finishAction, easing);
    }

    public static void MoveTo(Vector3 start, Vector3 target, float duration, Action<Vector3> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        CountTo(0f, 1f, duration, CountingRoutines.Along(start, target, stepAction), finishAction, easing);
    }

    public static void SetTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        Time.PhysicsStep = PhysicsStepAtScaleOne * timeScale;
    }

    // Runs on the host, so it stops with it; a delay of 0 or less runs the action inside the call.
    public static void ExecuteWithDelay(this Component host, float delay, Action action, bool usesRealTime = false)
    {
        host.StartRoutine(DelayRoutine(delay, action, usesRealTime));
    }

    // Asks the condition inside the call, then once per frame, and runs the action the first time it holds.
    public static void Wait(this Component host, Func<bool> condition, Action action)
    {
        host.StartRoutine(WaitRoutine(condition, action));
    }

    public static bool IsDestroyed(this SceneObject? sceneObject) => sceneObject is null || sceneObject.IsDestroyed;

    public static bool IsDestroyed(this Component? component) => component is null || component.IsDestroyed || component.SceneObject.IsDestroyed;

    private static void StartOnExecutor(IEnumerator routine)
    {
        // Without an executor the count could not run at all; making it is what every other entry does.
        if (MainThreadExecutor.instance is null) MainThreadExecutor.initMainThread(true);
        MainThreadExecutor.instance?.StartRoutine(routine);
    }

    private static IEnumerator DelayRoutine(float delay, Action action, bool usesRealTime)
    {
        if (delay > 0f) yield return usesRealTime ? new WaitRealSeconds(delay) : new WaitSeconds(delay);
        action();
    }

    private static IEnumerator WaitRoutine(Func<bool> condition, Action action)
    {
        while (!condition()) yield return null;
        action();
    }
}
