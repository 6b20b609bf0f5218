using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

// A headless world that draws every frame to a recorder, seen by one camera at the origin.
public sealed class RecordedWorld : IDisposable
{
    public RecordedWorld(float cameraSize = 5f)
    {
        Host = new HeadlessHost(surface: Recorder);
        Camera = new SceneObject("camera").AddComponent<Camera>();
        Camera.orthographicSize = cameraSize;
    }

    public DrawRecorder Recorder { get; } = new();
    public HeadlessHost Host { get; }
    public Camera Camera { get; }

    // The last frame's commands of one kind, in drawing order.
    public DrawCommand[] Drawn(DrawCommandKind kind) => Recorder.Commands.Where(command => command.Kind == kind).ToArray();

    public void Dispose() => Host.Dispose();
}
