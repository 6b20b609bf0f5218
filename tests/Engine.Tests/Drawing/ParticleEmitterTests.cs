/*
 * Drives a particle emitter through headless frames and checks bursts, rate, lifetime, limits and
 * seeded randomness, by its counters and by the quads it draws. The constructor turns the steady
 * rate off and sets a lifetime of 0.5 s and a duration of 1 s, so a test adds just the emission it
 * is about. Settings are made before the first frame, which starts playback unless playOnStart is
 * false. That first frame is at playback time 0, so expected counts run one frame behind the
 * frames run.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

// 60 frames a second: a particle born in a frame is 1/60 s older in each following frame.
public sealed class ParticleEmitterTests : IDisposable
{
    private readonly RecordedWorld world;
    private readonly HeadlessHost host;
    private readonly DrawRecorder recorder;
    private readonly ParticleEmitter emitter;

    public ParticleEmitterTests()
    {
        // Only what the camera sees is drawn, so the view is wide enough for tests that read the
        // quads of flying particles.
        world = new RecordedWorld(cameraSize: 50f);
        host = world.Host;
        recorder = world.Recorder;
        emitter = new SceneObject("burst").AddComponent<ParticleEmitter>();
        emitter.rateOverTime = 0f;
        emitter.startLifetime = 0.5f;
        emitter.duration = 1f;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_burst_lives_its_lifetime_and_the_emitter_ends_after_its_duration()
    {
        emitter.bursts.Add(new ParticleBurst(0f, 30));

        host.RunFrame();
        Assert.Equal(30, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);

        // After these frames the particles are 29/60 s old and still alive; one more frame makes
        // 30/60, the whole lifetime, and they are gone.
        host.RunFrames(29);
        Assert.Equal(30, emitter.ParticleCount);
        host.RunFrame();
        Assert.Equal(0, emitter.ParticleCount);

        // That makes 60 frames in all and a playback time of 59/60 s. Frame 61 reaches the
        // duration of 1 s, where playback ends and the time stays.
        host.RunFrames(29);
        Assert.True(emitter.IsPlaying);
        host.RunFrame();
        Assert.False(emitter.IsPlaying);
        Assert.Equal(1f, emitter.Time);
    }

    [Fact]
    public void Bursts_fire_at_their_playback_times_and_again_each_loop()
    {
        emitter.looping = true;
        // Longer than the test runs, so no particle dies and the counts only add up.
        emitter.startLifetime = 10f;
        // The later burst is added first: the order in the list does not matter, the time does.
        emitter.bursts.Add(new ParticleBurst(0.5f, 4));
        emitter.bursts.Add(new ParticleBurst(0f, 2));

        host.RunFrame();
        Assert.Equal(2, emitter.ParticleCount);
        host.AdvanceSeconds(0.5);
        Assert.Equal(6, emitter.ParticleCount);
        // Playback reaches 1 s and wraps to 0, so the burst at 0 fires again: 2, then 6, then 8.
        host.AdvanceSeconds(0.5);
        Assert.Equal(8, emitter.ParticleCount);
        Assert.InRange(emitter.Time, 0f, 0.02f);
    }

    /// <summary>
    /// 25 a second for half a second is 12.5, of which 12 whole particles are out.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(25f, 0.5, 12)]
    [InlineData(60f, 1.0, 60)]
    public void The_rate_emits_its_share_of_the_elapsed_time(float rate, double seconds, int expected)
    {
        emitter.rateOverTime = rate;
        emitter.startLifetime = 5f;
        emitter.duration = 5f;

        host.AdvanceSeconds(seconds);

        // One fewer is allowed, since the first frame has no elapsed time to emit for.
        Assert.InRange(emitter.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_out_live_on()
    {
        emitter.rateOverTime = 60f;
        emitter.duration = 10f;
        // No particle is older than 0.25 s here, so none of the 0.5 s lifetimes ends in the single
        // frame after Stop.
        host.AdvanceSeconds(0.25);
        var out_ = emitter.ParticleCount;

        emitter.Stop();
        host.RunFrame();

        Assert.Equal(out_, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        // Outlasts the last particle; an emitter that was stopped still counts as playing until
        // then.
        host.AdvanceSeconds(0.5);
        Assert.False(emitter.IsPlaying);

        emitter.Play();
        host.RunFrame();
        Assert.True(emitter.IsEmitting);
        // Play after the end starts again from time 0 and does not go on from where it stopped.
        Assert.InRange(emitter.Time, 0f, 0.02f);
    }

    [Fact]
    public void An_emitter_that_does_not_play_on_start_waits_for_play()
    {
        var idle = new SceneObject("idle").AddComponent<ParticleEmitter>();
        idle.playOnStart = false;
        idle.bursts.Add(new ParticleBurst(0f, 5));

        host.RunFrames(3);
        Assert.False(idle.IsPlaying);

        idle.Play();
        host.RunFrame();
        Assert.Equal(5, idle.ParticleCount);
    }

    [Fact]
    public void Particles_fly_up_at_their_speed_and_fade_with_colour_over_life()
    {
        // Without spread each particle goes straight up, so x stays at the emitter's 1.
        emitter.spreadAngle = 0f;
        emitter.startSpeed = 6f;
        emitter.startSize = 0.5f;
        emitter.startColor = new Color(255, 0, 0);
        emitter.colorOverLife = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        emitter.bursts.Add(new ParticleBurst(0f, 1));
        emitter.Transform.Position = new Vector3(1f, 2f, 0f);

        host.RunFrame();
        host.AdvanceSeconds(0.25);

        var quad = Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.Texture);
        Assert.Equal(1f, quad.Center.X, 3);
        // 0.25 s at speed 6 is 1.5 up from y 2. It is also half the lifetime, so the alpha is
        // about half of 255.
        Assert.Equal(2f + 6f * 0.25f, quad.Center.Y, 2);
        Assert.Equal(0.5f, quad.Place(Vector2.One).X - quad.Place(Vector2.Zero).X, 4);
        Assert.Equal(255, quad.Color.R);
        Assert.InRange(quad.Color.A, 120, 135);
    }

    [Fact]
    public void No_more_than_the_maximum_particles_live_at_once()
    {
        emitter.maxParticles = 10;
        emitter.bursts.Add(new ParticleBurst(0f, 25));

        host.RunFrame();

        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void Emitting_more_than_its_bursts_and_rate_foresee_still_reaches_the_maximum()
    {
        emitter.maxParticles = 300;
        emitter.bursts.Add(new ParticleBurst(0f, 4));
        host.RunFrame();

        // Emit adds its particles at once, without a frame: 4 + 250 = 254, still under the limit.
        emitter.Emit(250);
        Assert.Equal(254, emitter.ParticleCount);
        // 6000 a second ask for 100 in one frame, which would make 354, so the limit of 300 has to
        // cut in.
        emitter.rateOverTime = 60f * 100f;
        emitter.Play();
        host.RunFrame();
        Assert.Equal(300, emitter.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        emitter.bursts.Add(new ParticleBurst(0f, 3));
        emitter.randomSeed = 7;
        // Copied after the burst and the seed are set, so the twin has both.
        var twin = Instantiate();

        host.RunFrames(5);

        var quads = recorder.Commands.Where(command => command.Kind == DrawCommandKind.Texture).Select(command => command.Center).ToArray();
        Assert.Equal(6, quads.Length);
        // The first three quads are one emitter's and the last three the other's. The next check
        // makes sure that they are not all in one place.
        Assert.Equal(quads[..3], quads[3..]);
        Assert.NotEqual(quads[0], quads[1]);
        Assert.Equal(3, twin.ParticleCount);
    }

    // Every play that starts with no particle alive gives the seed's particles again; a new emitter's
    // first play of its own seed takes the generator it was made with, so it makes none.
    [Fact]
    public void Each_play_from_no_particles_repeats_the_seeds_particles_and_a_first_play_makes_no_generator()
    {
        emitter.bursts.Add(new ParticleBurst(0f, 3));
        // Keeps the frame below from starting playback, so the first Play is the call that is
        // measured.
        emitter.playOnStart = false;
        host.RunFrame();
        // Counts this thread's allocations, so nothing but Play may stand between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        emitter.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunFrame();
        var first = Quads();
        // Two seconds, past both the duration and the last lifetime, so the next play starts with
        // no particle alive.
        host.RunFrames(120);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        host.RunFrame();

        Assert.Equal(0, allocated);
        Assert.Equal(3, first.Length);
        Assert.Equal(first, Quads());
    }

    /// <summary>
    /// The particles' centres in the last frame, in drawing order, so two plays can be compared
    /// particle by particle.
    /// </summary>
    private Vector2[] Quads() => recorder.Commands.Where(command => command.Kind == DrawCommandKind.Texture).Select(command => command.Center).ToArray();

    /// <summary>
    /// Clones the whole scene object and returns the emitter on the clone.
    /// </summary>
    private ParticleEmitter Instantiate() => SceneObject.Instantiate(emitter.SceneObject).GetComponent<ParticleEmitter>()!;
}
