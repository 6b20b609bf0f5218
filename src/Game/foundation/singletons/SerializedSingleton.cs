using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// The scene singleton for components whose stored values include dictionaries and other
// collections (the engine keeps those itself). Unlike SceneSingleton, a found instance is not
// kept across scene loads, and quitting is checked whether or not frames are being played.
public abstract class SerializedSingleton<T> : Component where T : Component, new()
{
    private const string Prefix = "[SerializedSingleton]";

    private static T? _instance;
    private static readonly object _lock = new();
    private static readonly QuitMark quitting = new();

    protected static bool applicationIsQuitting => quitting.IsSet;

    public static T? Instance
    {
        get
        {
            if (quitting.IsSet)
            {
                SceneSingletonLookup.WarnQuitting<T>(Prefix);
                return null;
            }
            lock (_lock)
            {
                return SceneSingletonLookup.FindOrMake(ref _instance, Prefix, "SerializedSingleton", keepFound: false);
            }
        }
    }

    // A new component normally finds itself through Instance; only during quit does it take the slot.
    protected override void OnCreated()
    {
        if (Instance is null) _instance = this as T;
    }

    protected override void OnApplicationQuit() => quitting.Set();
}
