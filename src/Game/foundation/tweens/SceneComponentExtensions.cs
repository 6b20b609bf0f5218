using System.Collections;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Kerrow.Tools.Extensions;

// Operations on a scene component; the condition wait here also ends once the component's object is gone.
public static class SceneComponentExtensions
{
    public static bool IsDestroyed(this Component? component) => global::Extensions.IsDestroyed(component);

    public static void ExecuteWithDelay(this Component component, float delay, Action action, bool usesRealTime = false)
    {
        global::Extensions.ExecuteWithDelay(component, delay, action, usesRealTime);
    }

    public static void Wait(this Component component, Func<bool> condition, Action action)
    {
        component.StartRoutine(WaitWhileAlive(component, condition, action));
    }

    public static void ForceDestroy(this Component component, SceneObject sceneObject) => SceneObject.Destroy(sceneObject);

    // A UI element's layout sits beside its object's transform; other objects have none.
    public static RectTransform? GetRectTransform(this Component component) => component as RectTransform ?? component.GetComponent<RectTransform>();

    private static IEnumerator WaitWhileAlive(Component component, Func<bool> condition, Action action)
    {
        while (true)
        {
            var holds = condition();
            var isAlive = !global::Extensions.IsDestroyed(component.SceneObject);
            if (holds || !isAlive)
            {
                if (isAlive) action();
                yield break;
            }
            yield return null;
        }
    }
}
