using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Tools.Sequences;

// Turns the swing into one of the character's animation states and flips its sprite to face the
// motion. Cool-downs keep the states from flickering: an unforced change waits minCooldownBetweenAnimations
// after the last one, and the hook pose holds hookAnimationDuration before a swing pose replaces it.
public sealed class PlayerAnimationController : Component
{
    public const string StateParameter = "State";
    // Set one frame after the finish, so the finish dance leaves the play states for good.
    public const int AfterFinishState = 9999;

    public float hookedStoppedSpeedThreshold = 0.1f;
    public float hookAnimationDuration = 0.5f;
    public float minCooldownBetweenAnimations = 0.2f;
    public Animator? animator;
    public SpriteRenderer? renderer;

    [NonSerialized] public PlayerController? controller;
    [NonSerialized] public float hookTime;
    [NonSerialized] public float switchTime;

    private Sequence? afterFinish;

    public PlayerState currentState { get; private set; } = PlayerState.Roll;

    protected override void OnCreated()
    {
        controller = GetComponent<PlayerController>();
        SetState(PlayerState.Fall, false);
    }

    public void SetState(PlayerState state, bool force)
    {
        if (state == currentState) return;
        var now = Time.ScaledTime;
        if (!force && now - switchTime < minCooldownBetweenAnimations) return;
        if (state is PlayerState.HookFast or PlayerState.HookSlow && currentState == PlayerState.Hook)
        {
            if (now - hookTime < hookAnimationDuration) return;
            hookTime = now;
        }
        else if (state == PlayerState.Fall && !force && currentState == PlayerState.Roll) return;
        switchTime = now;
        currentState = state;
        animator?.SetInteger(StateParameter, (int)state);
        if (state != PlayerState.Finished) return;
        afterFinish ??= Sequence.Create().AddFrameDelay(1).AddAction(() => animator?.SetInteger(StateParameter, AfterFinishState));
        if (!afterFinish.IsRunning) afterFinish.Run();
    }

    protected override void OnUpdate()
    {
        if (controller is null) return;
        var velocity = controller._rb?.Velocity ?? Vector2.Zero;
        var anchor = controller.isReal ? controller.hookedTarget?.Transform : controller.balancingHook?.Transform;
        if (anchor is null)
        {
            Flip(velocity.X < 0f);
            return;
        }
        var own = controller.Transform.Position;
        var hook = anchor.Position;
        PlayerState chosen;
        if (hook.Y >= own.Y)
        {
            var flipped = Flip(velocity.X < 0f);
            chosen = velocity.Length() <= hookedStoppedSpeedThreshold ? PlayerState.HookStopped : SwingState(own, hook, flipped);
        }
        else chosen = SwingState(own, hook, Flip(velocity.X > 0f));
        SetState(chosen, false);
    }

    // Swinging down towards the lowest point is fast, swinging up away from it is slow.
    private static PlayerState SwingState(Vector3 own, Vector3 hook, bool flipped)
    {
        var rightOfHook = own.X > hook.X;
        return rightOfHook == flipped ? PlayerState.HookFast : PlayerState.HookSlow;
    }

    private bool Flip(bool flipped)
    {
        if (renderer is not null) renderer.flipX = flipped;
        return flipped;
    }
}
