using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Scenes;

// The root component of a sub-scene loaded on top of the open ones; the loader calls InitScene
// once the scene is in place.
public abstract class ASceneController : Component
{
    public abstract void InitScene();

    public static Promise<Transform?> LoadSceneAsync(string sceneName, bool mergeScene) => LoadSceneAsync(sceneName, Vector3.Zero, mergeScene);

    // Resolves with the first root object's transform, placed at the position, or none for an
    // empty scene; a scene that cannot be loaded rejects.
    public static Promise<Transform?> LoadSceneAsync(string sceneName, Vector3 position, bool mergeScene)
    {
        var promise = new Promise<Transform?>();
        var startScene = SceneManager.ActiveScene;
        SceneLoadOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        }
        catch (ArgumentException exception)
        {
            promise.Reject(new InvalidOperationException("cannot load the scene '" + sceneName + "': " + exception.Message, exception));
            return promise;
        }
        operation.Completed += done =>
        {
            // A controller that throws rejects the load instead of leaving it unsettled.
            try
            {
                Settle(promise, done, startScene, position, mergeScene);
            }
            catch (Exception exception) when (promise.State == PromiseState.Pending)
            {
                promise.Reject(exception);
            }
        };
        return promise;
    }

    // The scene that was active may have been replaced meanwhile; then the loaded one stays apart.
    private static void Merge(Scene loaded, Scene startScene)
    {
        if (startScene.IsLoaded) SceneManager.MergeScenes(loaded, startScene);
        else KerrowLog.LogWarning(KerrowLog.LogSource.Kerrow, "The scene '" + loaded.Name + "' stays apart: '" + startScene.Name + "' was unloaded while it loaded");
    }

    private static void Settle(Promise<Transform?> promise, SceneLoadOperation operation, Scene startScene, Vector3 position, bool mergeScene)
    {
        if (operation.Scene is not { IsLoaded: true } loaded)
        {
            promise.Reject(new InvalidOperationException("the scene '" + operation.SceneName + "' did not load"));
            return;
        }
        var roots = loaded.GetRootObjects();
        if (roots.Count == 0)
        {
            promise.Resolve(null);
            return;
        }
        var root = roots[0];
        root.Transform.Position = position;
        if (mergeScene) Merge(loaded, startScene);
        root.GetComponent<ASceneController>()?.InitScene();
        promise.Resolve(root.Transform);
    }
}
