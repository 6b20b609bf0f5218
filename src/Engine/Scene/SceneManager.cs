using Quillo.Engine.Hosting;

namespace Quillo.Engine.Scene;

// Scene loading for game code. Loads happen at the end of the current frame; a background load
// takes a frame longer and reports progress meanwhile.
public static class SceneManager
{
    private static SceneSet Scenes => Runtime.Require().Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;
    public static int LoadedCount => Scenes.Loaded.Count;
    public static int RegisteredCount => Scenes.Definitions.Count;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static void Register(string name, int buildIndex, Action<Scene> build) => Scenes.Register(new SceneDefinition(name, buildIndex, build));

    public static Scene GetSceneAt(int index) => Scenes.Loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in Scenes.Loaded)
        {
            if (scene.Name == name) return scene;
        }
        return null;
    }

    public static string? GetSceneNameByBuildIndex(int buildIndex) => Scenes.FindDefinition(buildIndex)?.Name;

    public static SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(Definition(name), mode, inBackground: false);

    public static SceneLoadOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(Definition(buildIndex), mode, inBackground: false);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(Definition(name), mode, inBackground: true);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(Definition(buildIndex), mode, inBackground: true);

    // A single load whose scene starts in a new physics simulation: its bodies and contacts are
    // ordered and numbered as in a world that never ran another scene.
    public static SceneLoadOperation LoadSceneWithNewPhysics(string name) => Scenes.RequestLoad(Definition(name), LoadSceneMode.Single, inBackground: false, withNewPhysics: true);

    public static SceneLoadOperation ReloadActiveScene() => LoadScene(ActiveScene.Name);

    public static void UnloadScene(Scene scene) => Scenes.Unload(scene);

    // The scene goes at the end of the frame, and the operation completes then.
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene) => Scenes.RequestUnload(scene);

    // None when no loaded scene has that name.
    public static SceneUnloadOperation? UnloadSceneAsync(string name) => GetSceneByName(name) is { } scene ? UnloadSceneAsync(scene) : null;

    public static void SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);

    // The source's objects join the destination, and the source scene is unloaded.
    public static void MergeScenes(Scene source, Scene destination) => Scenes.Merge(source, destination);

    private static SceneDefinition Definition(string name) =>
        Scenes.FindDefinition(name) ?? throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));

    private static SceneDefinition Definition(int buildIndex) =>
        Scenes.FindDefinition(buildIndex) ?? throw new ArgumentException($"no scene has build index {buildIndex}", nameof(buildIndex));
}
