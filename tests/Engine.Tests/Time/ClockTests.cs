/*
 * Checks how the engine clock turns host frames into scaled time, real time, wall clock time and
 * physics steps. A HeadlessHost made per test runs frames of a set length, a sixtieth of a second
 * unless FrameSeconds is changed, so results do not depend on the machine. Tests set the static
 * Time properties, run frames and compare the clock with the steps a StepCounter component has
 * seen.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Time;

public sealed class ClockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps are scaled seconds divided by 0.02: 60 frames are 1 s and give 50 steps, while 600
    /// frames are 10 s, scaled by 0.05 to 0.5 s, and give 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.05f, 600, 25)]
    [InlineData(0f, 60, 0)]
    public void Physics_steps_follow_scaled_time(float timeScale, int frames, int expectedSteps)
    {
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        Engine.Time.Time.TimeScale = timeScale;
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, counter.steps);
        Assert.All(counter.lengths, length => Assert.Equal(0.02f, length));
        Assert.Equal(frames / 60.0, Engine.Time.Time.RealtimeSinceStartupAsDouble, 4);
        Assert.Equal(frames / 60.0 * timeScale, Engine.Time.Time.ScaledTime, 3);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_its_physics_catch_up_is_capped()
    {
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        host.FrameSeconds = 5f;
        host.RunFrame();
        // The 5 s frame counts as a third of a second, which holds 16 whole steps of 0.02 s (0.333
        // / 0.02 = 16.7). Real time still moves by the full 5 s.
        Assert.Equal(1f / 3f, Engine.Time.Time.UnscaledDeltaTime, 5);
        Assert.Equal(16, counter.steps);
        Assert.Equal(5f, Engine.Time.Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void Physics_step_zero_means_no_steps()
    {
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        Engine.Time.Time.PhysicsStep = 0f;
        // At the usual step of 0.02 these 2 seconds would give 100 steps.
        host.RunFrames(120);
        Assert.Equal(0, counter.steps);
    }

    [Fact]
    public void Wall_clock_starts_where_the_host_says_and_moves_with_real_time()
    {
        host.RunFrames(60);
        Assert.Equal(HeadlessHost.DefaultWallClockStart + 1000, Engine.Time.Time.WallClockMilliseconds);
        Assert.Equal(60, Engine.Time.Time.FrameCount);
    }

    // A scripted window run counts fixed frames whatever the host measured; 0 gives the host its say back.
    [Fact]
    public void A_capture_frame_time_replaces_the_measured_one_until_it_is_cleared()
    {
        Engine.Time.Time.CaptureDeltaTime = 0.02f;
        host.FrameSeconds = 0.5f;
        host.RunFrames(10);
        // Ten frames of 0.02 s make 0.2 s; the host's 0.5 s frames would have made 5 s.
        Assert.Equal(0.2, Engine.Time.Time.RealtimeSinceStartupAsDouble, 6);
        Assert.Equal(0.02f, Engine.Time.Time.UnscaledDeltaTime, 6);

        // A negative value is stored as 0, which clears the capture. The next frame then takes the
        // host's 0.5 s, clamped to a third of a second.
        Engine.Time.Time.CaptureDeltaTime = -1f;
        host.RunFrame();
        Assert.Equal(0f, Engine.Time.Time.CaptureDeltaTime);
        Assert.Equal(1f / 3f, Engine.Time.Time.UnscaledDeltaTime, 5);
    }

    private sealed class StepCounter : Component
    {
        public int steps;
        public readonly List<float> lengths = new();

        protected internal override void OnPhysicsStep()
        {
            // DeltaTime read inside a physics step is the step length, not the frame's, and the
            // recorded lengths let a test check that.
            steps++;
            lengths.Add(Engine.Time.Time.DeltaTime);
        }
    }
}
