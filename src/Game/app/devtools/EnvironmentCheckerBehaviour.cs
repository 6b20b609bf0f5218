using Quillo.Engine.Animation;
using Quillo.Engine.Scene;

// The staging warning panel; its close button plays the closing animation and removes the panel.
public sealed class EnvironmentCheckerBehaviour : Component
{
    public const string CloseTrigger = "Close";
    private const float CloseDelay = 1f;

    public Animator? animator;

    public void OnClose()
    {
        animator?.SetTrigger(CloseTrigger);
        SceneObject.Destroy(SceneObject, CloseDelay);
    }
}
