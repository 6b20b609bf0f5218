using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// The scene singleton for components whose stored values include dictionaries and other
// collections (the engine keeps those itself). Unlike SceneSingleton, a found instance is not
// kept across scene loads, and quitting is checked whether or not frames are being played.
public abstract class SerializedSingleton<T> : Component where T : Component, new()
{
    protected static bool applicationIsQuitting => SceneSingletonState<T>.applicationIsQuitting.IsSet;

    public static T? Instance =>
        SceneSingletonLookup.Instance<T>("[SerializedSingleton]", "SerializedSingleton", checkQuitting: true, keepFound: false);

    // A new component normally finds itself through Instance; only during quit does it take the slot.
    protected override void OnCreated()
    {
        if (Instance is null) SceneSingletonState<T>._instance = this as T;
    }

    protected override void OnApplicationQuit() => SceneSingletonState<T>.applicationIsQuitting.Set();
}
