using System.Collections;
using Quillo.Engine.Animation;

namespace Tolvar.Tools.Animations;

// Plays an animator state and waits for its end inside the caller's routine.
public static class AnimatorUtils
{
    // Ends once the state is left or has played through once (a looping state: its first loop).
    public static IEnumerator PlayAndWaitAnimationEnd(Animator animator, string stateName, int layerIndex)
    {
        animator.Play(stateName, 0f);
        yield return null;
        while (IsStillPlaying(animator, stateName)) yield return null;
    }

    private static bool IsStillPlaying(Animator animator, string stateName)
    {
        if (animator.IsDestroyed) return false;
        var state = animator.CurrentState;
        return state.IsName(stateName) && state.NormalizedTime < 1f;
    }
}
