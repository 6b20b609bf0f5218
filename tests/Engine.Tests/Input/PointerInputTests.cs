/*
 * Checks that scripted pointer and key events become states a component can read during a frame.
 * Events are queued on the host's input between frames and take effect in the next one, where
 * going down and going up each last a single frame. The pointer tests use a component that notes
 * what it sees in each update, and the key test reads the static input state after the frame.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Input;

public sealed class PointerInputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scripted_presses_reach_a_component_as_down_held_and_up()
    {
        var reader = new SceneObject("reader").AddComponent<PointerReader>();
        // A frame before the press gives the leading "-", so the down edge is seen to start with
        // the press.
        host.RunFrame();

        host.Input.Press(100, 200);
        host.RunFrames(3);
        host.Input.Release();
        host.RunFrames(2);

        Assert.Equal(new[] { "-", "down", "held", "held", "up", "-" }, reader.frames);
        Assert.Equal(new Vector2(100, 200), reader.lastPosition);
    }

    [Fact]
    public void A_tap_inside_one_frame_shows_both_edges()
    {
        var reader = new SceneObject("reader").AddComponent<PointerReader>();
        host.Input.Tap(new Vector2(5, 5));
        host.RunFrame();
        Assert.True(reader.sawDownAndUp);
    }

    [Fact]
    public void Keys_have_one_frame_edges()
    {
        host.Input.KeyDown(Key.Back);
        host.RunFrame();
        Assert.True(Engine.Input.Input.GetKeyDown(Key.Back));
        host.RunFrame();
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Back));
        // The edge is over after one frame, but the key counts as held until it is released.
        Assert.True(Engine.Input.Input.GetKey(Key.Back));
        host.Input.KeyUp(Key.Back);
        host.RunFrame();
        Assert.True(Engine.Input.Input.GetKeyUp(Key.Back));
    }

    private sealed class PointerReader : Component
    {
        public readonly List<string> frames = new();
        public Vector2 lastPosition;
        public bool sawDownAndUp;

        protected internal override void OnUpdate()
        {
            // Down is asked first, so a frame with both edges is noted as "down"; the separate
            // flag below is what reveals a tap.
            var input = Engine.Input.Input.PointerDown ? "down" : Engine.Input.Input.PointerUp ? "up" : Engine.Input.Input.PointerHeld ? "held" : "-";
            frames.Add(input);
            sawDownAndUp |= Engine.Input.Input.PointerDown && Engine.Input.Input.PointerUp;
            lastPosition = Engine.Input.Input.PointerPosition;
        }
    }
}
