using Quillo.Engine.Animation;
using Quillo.Engine.Scene;

// A figure on a page that dances in the selected skin each time the page shows, so a skin picked
// in the shop is worn when the player comes back. Before the shop knows a selection it keeps its
// authored dance.
public sealed class SelectedSkinFigure : Component
{
    public Animator? animator;

    protected override void OnEnabled()
    {
        animator ??= GetComponent<Animator>();
        var dance = GameManager.Instance?.shopManager?.selected?.GetFinishAnimatorController();
        if (animator is null || dance is null || animator.Controller == dance) return;
        animator.Controller = dance;
    }
}
