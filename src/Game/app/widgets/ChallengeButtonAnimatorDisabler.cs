using Quillo.Engine.Animation;
using Quillo.Engine.Scene;

// A mode button's unlock animation plays once: 4 s after the button shows, its animator goes.
public sealed class ChallengeButtonAnimatorDisabler : Component
{
    public const float AnimatorLifetime = 4f;

    protected override void OnEnabled()
    {
        if (GetComponent<Animator>() is not { Enabled: true } animator) return;
        this.ExecuteWithDelay(AnimatorLifetime, () =>
        {
            if (!animator.IsDestroyed) Destroy(animator);
        });
    }

    public void DisableAnimator()
    {
    }
}
