/*
 * Checks mixer groups, their volumes, and snapshots that glide volumes over time. The headless
 * host advances the glides, one tenth of a second a frame, so a test starts a transition, runs a
 * number of frames and compares the volume with the straight line between start and target.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    private readonly AudioMixer mixer = new("Main");
    private readonly MixerGroup music;
    private readonly MixerGroup effects;

    public AudioMixerTests()
    {
        music = mixer.AddGroup("Music");
        effects = mixer.AddGroup("FX");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_snapshot_glides_the_groups_it_names_over_its_time_even_at_time_scale_zero()
    {
        var paused = mixer.AddSnapshot("Paused").SetVolume(music, 0.2f);
        effects.Volume = 0.7f;
        Engine.Time.Time.TimeScale = 0f;

        paused.TransitionTo(1f);
        host.RunFrames(5);
        // Music starts at 1 and heads for 0.2 over one second. Five frames are half of that, so it
        // stands at 0.6, although the time scale is zero.
        Assert.Equal(0.6f, music.Volume, precision: 4);
        host.RunFrames(5);

        Assert.Equal(0.2f, music.Volume, precision: 4);
        Assert.Equal(0.7f, effects.Volume);
        Assert.Same(paused, mixer.CurrentSnapshot);
    }

    [Fact]
    public void A_new_snapshot_starts_from_where_the_glide_was_and_setting_a_volume_ends_a_glide()
    {
        var quiet = mixer.AddSnapshot("Quiet").SetVolume(music, 0f).SetVolume(effects, 0f);
        var loud = mixer.AddSnapshot("Loud").SetVolume(music, 1f);
        quiet.TransitionTo(1f);
        host.RunFrames(5);

        loud.TransitionTo(0.5f);
        host.RunFrames(2);
        // The first glide had brought music to 0.5. Two frames are 0.2 of the new 0.5 seconds, or
        // 40% of the way from 0.5 to 1, which makes 0.7.
        Assert.Equal(0.5f + 0.5f * 0.4f, music.Volume, precision: 4);

        // Loud does not name this group. Setting the volume by hand must hold through the next ten
        // frames, with no glide pulling it back down.
        effects.Volume = 0.9f;
        host.RunFrames(10);
        Assert.Equal(0.9f, effects.Volume);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_transition_of_no_time_applies_at_once_and_volumes_stay_between_zero_and_one()
    {
        var snapshot = mixer.AddSnapshot("Muted").SetVolume(music, -3f);
        snapshot.TransitionTo(0f);
        Assert.Equal(0f, music.Volume);

        effects.Volume = 4f;
        mixer.Master.Volume = float.NaN;
        Assert.Equal(1f, effects.Volume);
        // The group itself is at 1, so the zero comes from its parent: NaN on the master counts as
        // 0.
        Assert.Equal(0f, effects.EffectiveVolume);
    }

    [Fact]
    public void Groups_and_snapshots_are_found_by_name_and_names_are_unique()
    {
        Assert.Same(music, mixer.FindGroup("Music"));
        Assert.Same(mixer.Master, music.Parent);
        Assert.Null(mixer.FindSnapshot("none"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        // A snapshot accepts only groups of its own mixer, and music belongs to another one.
        Assert.Throws<ArgumentException>(() => new AudioMixer("Other").AddSnapshot("S").SetVolume(music, 1f));
    }
}
