using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Tools.Extensions;

public static class EventSystemExtensions
{
    // Reused by every call: asked from the main thread each frame by the gameplay.
    private static readonly List<SceneObject> hits = new();

    // Asks the current UI pointer, whichever is passed: true when an active button is under the pointer.
    public static bool IsTouchOverUIObject(this UIPointer? eventSystem)
    {
        var current = UIPointer.Current;
        if (current is null) return false;
        current.Raycast(Runtime.Require().Input.PointerPosition, hits);
        var isOverButton = false;
        foreach (var hit in hits)
        {
            if (hit.ActiveInHierarchy && hit.GetComponent<Button>() is not null) isOverButton = true;
        }
        hits.Clear();
        return isOverButton;
    }
}
