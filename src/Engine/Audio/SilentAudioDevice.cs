/*
 * Hands out one shared voice whose methods do nothing, so callers can drive playback without
 * checking whether sound exists; neither class holds state, so Close and Dispose change nothing.
 */
namespace Quillo.Engine.Audio;

// Plays nothing. Used headless and when the sound card cannot be opened.
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice()
    {
    }

    public string Name => "silent";

    /// <summary>
    /// The clip is ignored. RaylibAudioDevice also calls this for clips it cannot load and once it
    /// is closed.
    /// </summary>
    public IAudioVoice CreateVoice(AudioClip clip) => SilentVoice.Instance;

    public void Close()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public void Play(float fromSeconds)
        {
        }

        public void Stop()
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void Dispose()
        {
        }
    }
}
