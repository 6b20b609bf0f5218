namespace Quillo.Engine.Async;

// Work that finishes later (a scene load, a web request); routines can yield it to wait.
public interface IAsyncWork
{
    bool IsDone { get; }

    float Progress { get; }
}
