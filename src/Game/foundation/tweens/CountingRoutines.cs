using System.Collections;
using System.Numerics;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools;

namespace Tolvar.Tools.Extensions;

// The counts behind CountTo, MoveTo and IncrementTo: one value per frame along the curve, timed in real
// seconds so a count keeps its pace while the time scale is lowered or 0, ending on exactly the target.
internal static class CountingRoutines
{
    public static IEnumerator Count(int start, int target, float duration, Action<int> stepAction, Action? finishAction, Easings.EasingFunctions easing)
    {
        return Count(start, (float)((long)target - start), duration, easing, value => stepAction((int)value), () =>
        {
            stepAction(target);
            finishAction?.Invoke();
        });
    }

    public static IEnumerator Count(float start, float target, float duration, Action<float> stepAction, Action? finishAction, Easings.EasingFunctions easing)
    {
        return Count(start, target - start, duration, easing, stepAction, () =>
        {
            stepAction(target);
            finishAction?.Invoke();
        });
    }

    public static Action<float> Along(Vector2 start, Vector2 target, Action<Vector2> stepAction)
    {
        var difference = target - start;
        return value => stepAction(start + difference * value);
    }

    public static Action<float> Along(Vector3 start, Vector3 target, Action<Vector3> stepAction)
    {
        var difference = target - start;
        return value => stepAction(start + difference * value);
    }

    private static IEnumerator Count(float initialValue, float diff, float duration, Easings.EasingFunctions easing, Action<float> step, Action end)
    {
        // Counted in double precision: a float sum of sixty 1/60 s frames falls just short of one second.
        var lastTime = Time.RealtimeSinceStartupAsDouble;
        var timer = 0.0;
        while (timer < duration)
        {
            step(initialValue + Easings.Interpolate((float)(timer / duration), easing) * diff);
            yield return null;
            var now = Time.RealtimeSinceStartupAsDouble;
            timer += now - lastTime;
            lastTime = now;
        }
        end();
    }
}
