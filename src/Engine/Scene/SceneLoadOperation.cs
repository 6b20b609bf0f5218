using Quillo.Engine.Async;

namespace Quillo.Engine.Scene;

// A scene load in the background: progress climbs while the load waits its turn, then it is done.
public sealed class SceneLoadOperation : IAsyncWork
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }
    public Scene? Scene { get; private set; }

    // The loaded scene starts in a new physics simulation, as in a new world (objects kept across
    // loads go over to it).
    public bool WithNewPhysics { get; internal init; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
