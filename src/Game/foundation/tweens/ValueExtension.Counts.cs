/*
 * Queues counts on the main-thread executor: the int and float forms each build a CountingRoutines
 * iterator, and the vector forms run the float form from 0 to 1, mapping each value onto the line
 * from start to target. The iterator reads the clock only when first advanced, so time spent
 * queued does not shorten the count. A duration of 0 or less sends just the end value, then calls
 * finishAction.
 */
using System.Numerics;
using Tolvar.Services.GameTools;
using Tolvar.Tools.Executor;

namespace Tolvar.Tools.Extensions;

// Twins of CountTo and MoveTo that go through the executor's queue: the first value comes one frame after the call.
public static partial class ValueExtension
{
    /// <summary>
    /// Values on the way are cut toward zero: 0 to 10, a quarter along a linear curve, steps to 2,
    /// not 2.5.
    /// </summary>
    public static void IncrementTo(int start, int target, float duration, Action<int> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        MainThreadExecutor.ExecuteRoutine(CountingRoutines.Count(start, target, duration, stepAction, finishAction, easing));
    }

    public static void IncrementTo(float start, float target, float duration, Action<float> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        MainThreadExecutor.ExecuteRoutine(CountingRoutines.Count(start, target, duration, stepAction, finishAction, easing));
    }

    /// <summary>
    /// From (0, 0) to (10, 20), a value of 0.25 steps to (2.5, 5).
    /// </summary>
    public static void IncrementTo(Vector2 start, Vector2 target, float duration, Action<Vector2> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        IncrementTo(0f, 1f, duration, CountingRoutines.Along(start, target, stepAction), finishAction, easing);
    }

    public static void IncrementTo(Vector3 start, Vector3 target, float duration, Action<Vector3> stepAction, Action? finishAction = null, Easings.EasingFunctions easing = Easings.EasingFunctions.Linear)
    {
        IncrementTo(0f, 1f, duration, CountingRoutines.Along(start, target, stepAction), finishAction, easing);
    }
}
