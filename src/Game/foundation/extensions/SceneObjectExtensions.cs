/*
 * Adds null-tolerant checks and small lookups to SceneObject; isSceneObject builds on the
 * IsDestroyed extension, so both can be called on a null reference.
 */
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Tools.Extensions;

public static class SceneObjectExtensions
{
    public static bool IsDestroyed(this SceneObject? sceneObject) => sceneObject is null || sceneObject.IsDestroyed;

    /// <summary>
    /// Copies into a new array, so later changes to the hierarchy do not alter the result.
    /// </summary>
    public static SceneObject[] GetChildren(this SceneObject sceneObject)
    {
        var children = sceneObject.Transform.Children;
        var result = new SceneObject[children.Count];
        for (var i = 0; i < children.Count; i++) result[i] = children[i].SceneObject;
        return result;
    }

    public static void SetActiveIfNeeded(this SceneObject sceneObject, bool active)
    {
        if (sceneObject.ActiveSelf != active) sceneObject.SetActive(active);
    }

    // Objects the editor hides from the scene (the executor, pooled helpers) are not scene content.
    public static bool isSceneObject(this SceneObject? sceneObject)
    {
        if (sceneObject.IsDestroyed()) return false;
        // The destroyed test above has already ruled out null, so it must stay ahead of this read.
        var flags = sceneObject!.HideFlags;
        return flags != HideFlags.NotEditable && flags != HideFlags.HideAndDontSave;
    }

    public static RectTransform? GetRectTransform(this SceneObject sceneObject) => sceneObject.GetComponent<RectTransform>();
}
