/*
 * Checks that screenshot requests made while a frame runs are handed to the host once that frame
 * is over. The private component plays a script, taking one array of names per update, and the
 * test compares the host's growing list after one frame and again after three. A blank name must
 * throw at the call itself.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // The host takes the requests after the frame that made them, each once, in order.
    [Fact]
    public void Screenshots_asked_for_during_a_frame_reach_the_host_after_it()
    {
        var asker = new SceneObject("asker").AddComponent<Asker>();
        asker.names.Enqueue(["menu.png", "menu-again.png"]);
        // A frame that asks for nothing: if requests were not used up when taken, the menu names
        // would turn up again here.
        asker.names.Enqueue([]);
        asker.names.Enqueue(["end.png"]);

        host.RunFrame();
        Assert.Equal(["menu.png", "menu-again.png"], host.Screenshots);
        host.RunFrames(2);
        Assert.Equal(["menu.png", "menu-again.png", "end.png"], host.Screenshots);
    }

    [Fact]
    public void A_screenshot_needs_a_file_name()
    {
        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(" "));
    }

    private sealed class Asker : Component
    {
        public readonly Queue<string[]> names = new();

        protected internal override void OnUpdate()
        {
            if (!names.TryDequeue(out var frame)) return;
            foreach (var name in frame) ScreenCapture.CaptureScreenshot(name);
        }
    }
}
