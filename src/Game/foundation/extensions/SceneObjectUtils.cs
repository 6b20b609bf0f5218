/*
 * Answers component checks by looking the component up and testing for null; the Component
 * overload goes through its SceneObject.
 */
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Extensions;

public static class SceneObjectUtils
{
    public static bool HasComponent<T>(this Component component) where T : class => component.SceneObject.HasComponent<T>();

    public static bool HasComponent<T>(this SceneObject sceneObject) where T : class => sceneObject.GetComponent<T>() is not null;
}
