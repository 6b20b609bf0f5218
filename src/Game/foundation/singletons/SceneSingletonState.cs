using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// The statics of one scene-singleton type: its instance, the lock around its find-or-make,
// and its quit mark. Each T derives from one of the two scene bases, so each T has its own.
internal static class SceneSingletonState<T> where T : Component
{
    public static T? _instance;
    public static readonly object _lock = new();
    public static readonly QuitMark applicationIsQuitting = new();
}
