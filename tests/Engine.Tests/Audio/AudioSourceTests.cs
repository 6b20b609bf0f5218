/*
 * Checks how a source plays its clip: position, looping, pitch, pausing, stopping and volume. The
 * host steps time by a tenth of a second a frame, and the recording device notes each call a voice
 * receives. Tests therefore look at both sides, the state the source reports and the calls the
 * device got. The output and the culture are shared state, set in the constructor and put back in
 * Dispose.
 */
using System.Globalization;
using Quillo.Engine.Audio;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    private readonly RecordingAudioDevice device = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public AudioSourceTests()
    {
        // The recording device formats numbers with the current culture. Under one with a decimal
        // comma, "volume beep 0.2" would read "0,2" and the comparisons would fail.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AudioOutput.Open(() => device);
    }

    public void Dispose()
    {
        AudioOutput.Close();
        host.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    // One second of silence at 10 frames per second.
    private static AudioClip Clip(string name = "beep", float seconds = 1f) => AudioClip.FromPcm(name, new short[(int)(seconds * 10)], 1, 10);

    /// <summary>
    /// Runs one frame before returning, so the frames a test counts start at its own Play call.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        host.RunFrame();
        return source;
    }

    [Fact]
    public void A_clip_plays_to_its_end_then_stops_with_its_position_back_at_zero()
    {
        var source = Source();
        source.Play();
        host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime, precision: 4);

        host.RunFrames(5);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        // The full list also shows what is not sent: volume and pitch are set once, before the
        // voice plays, and are not repeated while they stay the same.
        Assert.Equal(new[] { "voice beep", "volume beep 1", "pitch beep 1", "play beep 0", "stop beep" }, device.calls);
    }

    [Fact]
    public void A_looped_clip_starts_over_at_its_end_and_keeps_playing()
    {
        var source = Source();
        source.loop = true;
        source.Play();
        host.RunFrames(13);

        Assert.True(source.IsPlaying);
        // Thirteen frames are 1.3 seconds of a one-second clip, so the position wraps to 0.3. The
        // second play call below is the restart.
        Assert.Equal(0.3f, source.PlaybackTime, precision: 3);
        Assert.Equal(2, device.calls.Count(call => call.StartsWith("play beep")));
    }

    [Fact]
    public void Pitch_sets_the_pace_and_the_clock_is_unscaled()
    {
        var source = Source();
        source.Pitch = 2f;
        Engine.Time.Time.TimeScale = 0f;
        source.Play();
        host.RunFrames(4);
        // Four frames of 0.1 seconds at double pitch move the position by 0.8, with the time scale
        // at zero. The fifth frame reaches 1.0, the end of the clip.
        Assert.Equal(0.8f, source.PlaybackTime, precision: 4);
        host.RunFrame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Paused_source_holds_its_position_until_unpaused()
    {
        var source = Source();
        source.Play();
        host.RunFrames(3);
        source.Pause();
        // Two seconds, twice the length of the clip: a position that still moved would have run
        // off the end.
        host.RunFrames(20);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.PlaybackTime, precision: 4);

        source.UnPause();
        host.RunFrames(2);
        Assert.Equal(0.5f, source.PlaybackTime, precision: 4);
        Assert.Contains("pause beep", device.calls);
        Assert.Contains("resume beep", device.calls);
    }

    [Fact]
    public void Disabling_the_source_or_changing_its_clip_stops_it()
    {
        var source = Source();
        source.Play();
        host.RunFrame();
        source.Clip = Clip("other");
        Assert.False(source.IsPlaying);

        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Each stop names the clip it ended: replacing the clip stops the old voice, and
        // deactivating the object stops the new one.
        Assert.Equal(new[] { "stop beep", "stop other" }, device.calls.Where(call => call.StartsWith("stop")));
    }

    [Fact]
    public void Playing_an_inactive_source_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        var source = Source();
        source.Enabled = false;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("cannot play"));
    }

    [Fact]
    public void The_device_hears_the_source_volume_times_its_groups_and_nothing_when_muted()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        mixer.Master.Volume = 0.5f;
        music.Volume = 0.5f;
        var source = Source();
        source.outputGroup = music;
        source.Volume = 0.8f;
        source.Play();
        // 0.8 from the source, times 0.5 from its group, times 0.5 from the master.
        Assert.Equal(0.2f, source.AudibleVolume, precision: 4);

        source.mute = true;
        // The device had 0.2 from Play. Muting is only a field, so the 0 goes out when the next
        // frame compares volumes.
        host.RunFrame();

        Assert.Equal(new[] { "volume beep 0.2", "volume beep 0" }, device.calls.Where(call => call.StartsWith("volume")));
    }
}
