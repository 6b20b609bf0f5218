using Quillo.Engine.Animation;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

// A point the player can hook onto. Its animator's integer "State" shows whether it is plain, the
// nearest one (with its halo) or the one the player hangs from; only the player changes it.
public sealed class Target : Component
{
    public enum TargetState
    {
        Normal = 0,
        Close = 1,
        Hooked = 2,
    }

    public const string StateParameter = "State";

    public SceneObject? halo;
    public Animator? animator;

    private Body? body;

    public TargetState currentState { get; private set; } = TargetState.Normal;

    // The body the player's spring joint connects to; taken at start (or when first asked for).
    public Body? rb => body ??= GetComponent<Body>();

    protected override void OnStart()
    {
        body = GetComponent<Body>();
        animator = GetComponent<Animator>();
        MarkNormal(true);
    }

    public void MarkNormal(bool force)
    {
        if (!force && currentState == TargetState.Normal) return;
        halo?.SetActive(false);
        Show(TargetState.Normal);
    }

    // A hooked target that becomes the nearest keeps its hooked look and gains the halo.
    public void MarkAsClosest()
    {
        if (currentState == TargetState.Close) return;
        halo?.SetActive(true);
        if (currentState != TargetState.Hooked) Show(TargetState.Close);
    }

    public void MarkAsHooked()
    {
        if (currentState == TargetState.Hooked) return;
        halo?.SetActive(false);
        Show(TargetState.Hooked);
    }

    private void Show(TargetState state)
    {
        animator?.SetInteger(StateParameter, (int)state);
        currentState = state;
    }
}
