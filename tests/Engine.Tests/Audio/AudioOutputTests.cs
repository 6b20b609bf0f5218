using Quillo.Engine.Audio;

namespace Quillo.Engine.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// The output is static and would otherwise carry its device over into the next test.
    /// </summary>
    public void Dispose() => AudioOutput.Close();

    /// <summary>
    /// Opening can fail by returning null or by throwing; the exception's text then goes into the
    /// logged message.
    /// </summary>
    public static TheoryData<string, Func<IAudioDevice?>> FailingDevices => new()
    {
        { "no audio device: the game runs silently", () => null },
        { "no audio device (Failed to initialize playback device): the game runs silently", () => throw new InvalidOperationException("Failed to initialize playback device") },
    };

    [Theory]
    [MemberData(nameof(FailingDevices))]
    public void Without_a_device_the_game_runs_silently_and_says_so_once(string message, Func<IAudioDevice?> open)
    {
        using var log = new LogCapture();

        var device = AudioOutput.Open(open);

        Assert.Same(SilentAudioDevice.Instance, device);
        Assert.True(AudioOutput.IsSilent);
        // Compares the whole log, so a second line of any level would fail.
        Assert.Equal(new[] { message }, log.Lines.Select(line => line.Message));
    }

    [Fact]
    public void An_opened_device_serves_until_closed()
    {
        var recording = new RecordingAudioDevice();
        AudioOutput.Open(() => recording);
        Assert.Same(recording, AudioOutput.Device);

        AudioOutput.Close();

        Assert.True(AudioOutput.IsSilent);
        Assert.Equal(new[] { "close" }, recording.calls);
    }
}
