using Quillo.Engine.Async;

namespace Quillo.Engine.Scene;

// A scene unload asked for during a frame: the scene goes at the end of that frame.
public sealed class SceneUnloadOperation : IAsyncWork
{
    internal SceneUnloadOperation(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneUnloadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
