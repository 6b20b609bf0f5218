using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Marks a pop-up or dialog that hears the back key before the page under it. While its object is
// shown, the back key goes to the topmost such target (by the draw order of its canvas) and clicks
// its `button`, when that is shown and interactable; with no such button the key does nothing, so
// a question that must be answered stays open, its answer pending.
public sealed class BackKeyTarget : Component
{
    public Button? button;

    // Whether a pop-up or dialog that hears the back key is shown.
    public static bool IsAnyShown() => SceneObject.FindObjectsOfType<BackKeyTarget>().Exists(target => target.IsActiveAndEnabled);

    // Gives the back key to the topmost target shown; false when none is shown and the key is the page's.
    public static bool TakeBack()
    {
        var targets = SceneObject.FindObjectsOfType<BackKeyTarget>();
        targets.RemoveAll(target => !target.IsActiveAndEnabled);
        if (targets.Count == 0) return false;
        var top = Topmost(targets);
        if (top.button is { IsActiveAndEnabled: true, Interactable: true } shown) shown.onClick.Invoke();
        return true;
    }

    // The target on the canvas drawn last; of two on one canvas, the later in the tree.
    private static BackKeyTarget Topmost(List<BackKeyTarget> targets)
    {
        var canvases = new List<Canvas>();
        UIPointer.SortRootCanvases(canvases);
        var top = targets[0];
        var topRank = -1;
        foreach (var target in targets)
        {
            var rank = RootCanvasOf(target) is { } canvas ? canvases.IndexOf(canvas) : -1;
            if (rank < topRank) continue;
            top = target;
            topRank = rank;
        }
        return top;
    }

    private static Canvas? RootCanvasOf(BackKeyTarget target)
    {
        Canvas? root = null;
        for (var current = target.Transform; current is not null; current = current.Parent)
        {
            if (current.SceneObject.GetComponent<Canvas>() is { } canvas) root = canvas;
        }
        return root;
    }
}
