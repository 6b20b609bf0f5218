/*
 * Stands in for a sound device in tests and plays nothing. The device and the voices it creates
 * write to one shared list, so the order of calls is kept across voices.
 */
using Quillo.Engine.Audio;

namespace Quillo.Engine.Tests.Audio;

// A device that writes down what it is asked to do, one line a call.
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> calls = new();

    public string Name => "recording";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        calls.Add("voice " + clip.Name);
        return new Voice(this, clip.Name);
    }

    public void Close() => calls.Add("close");

    private sealed class Voice(RecordingAudioDevice device, string clip) : IAudioVoice
    {
        /// <summary>
        /// Numbers get at most three decimals and lose trailing zeros, so 1 is written as "1".
        /// Tests compare these texts word for word, so a change of wording breaks them.
        /// </summary>
        public void Play(float fromSeconds) => device.calls.Add($"play {clip} {fromSeconds:0.###}");

        public void Stop() => device.calls.Add($"stop {clip}");

        public void Pause() => device.calls.Add($"pause {clip}");

        public void Resume() => device.calls.Add($"resume {clip}");

        public void SetVolume(float volume) => device.calls.Add($"volume {clip} {volume:0.###}");

        public void SetPitch(float pitch) => device.calls.Add($"pitch {clip} {pitch:0.###}");

        public void Dispose() => device.calls.Add($"dispose {clip}");
    }
}
