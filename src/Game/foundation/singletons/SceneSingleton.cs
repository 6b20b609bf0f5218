using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// A scene component with one shared instance: found in the scene or made on first use, and
// always kept across scene loads. After quit has begun Instance answers null with a warning.
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    protected static bool applicationIsQuitting => SceneSingletonState<T>.applicationIsQuitting.IsSet;

    public static T? Instance
    {
        get => SceneSingletonLookup.Instance<T>("[SceneSingleton]", "singleton", checkQuitting: AppInfo.IsPlaying, keepFound: AppInfo.IsPlaying);
        set => SceneSingletonState<T>._instance = value;
    }

    protected override void OnApplicationQuit() => SceneSingletonState<T>.applicationIsQuitting.Set();

    // An instance among the kept objects is destroyed for good only while the world shuts down;
    // destroyed at any other time it is simply made again on the next use.
    protected override void OnDestroyed()
    {
        var scene = SceneObject.Scene;
        var isWithoutBuildIndex = scene is null || scene.BuildIndex < 0;
        if (isWithoutBuildIndex && Runtime.Current is null or { IsQuitting: true }) SceneSingletonState<T>.applicationIsQuitting.Set();
        SceneSingletonState<T>._instance = null;
    }
}
