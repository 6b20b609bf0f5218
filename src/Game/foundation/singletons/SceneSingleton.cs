using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// A scene component with one shared instance: found in the scene or made on first use, and
// always kept across scene loads. After quit has begun Instance answers null with a warning.
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    private const string Prefix = "[SceneSingleton]";

    private static T? _instance;
    private static readonly object _lock = new();
    private static readonly QuitMark quitting = new();

    protected static bool applicationIsQuitting => quitting.IsSet;

    public static T? Instance
    {
        get
        {
            if (AppInfo.IsPlaying && quitting.IsSet)
            {
                SceneSingletonLookup.WarnQuitting<T>(Prefix);
                return null;
            }
            lock (_lock)
            {
                return SceneSingletonLookup.FindOrMake(ref _instance, Prefix, "singleton", keepFound: AppInfo.IsPlaying);
            }
        }
        set => _instance = value;
    }

    protected override void OnApplicationQuit() => quitting.Set();

    // An instance among the kept objects is destroyed for good only while the world shuts down;
    // destroyed at any other time it is simply made again on the next use.
    protected override void OnDestroyed()
    {
        var scene = SceneObject.Scene;
        var isWithoutBuildIndex = scene is null || scene.BuildIndex < 0;
        if (isWithoutBuildIndex && Runtime.Current is null or { IsQuitting: true }) quitting.Set();
        _instance = null;
    }
}
