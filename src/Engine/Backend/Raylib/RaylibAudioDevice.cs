using Quillo.Engine.Audio;
using Quillo.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillo.Engine.Backend.Raylib;

// Sound through raylib. Each clip is loaded once; each voice is an alias of it, so sources playing
// the same clip keep their own volume and pitch. Only the window host opens it, never a unit test.
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private bool closed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    // None when the sound card cannot be opened; the caller then stays silent.
    public static RaylibAudioDevice? TryOpen()
    {
        InitAudioDevice();
        // A device that failed to open is not open: there is nothing to close.
        return IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (closed || !TryLoad(clip, out var sound)) return SilentAudioDevice.Instance.CreateVoice(clip);
        var voice = new Voice(this, LoadSoundAlias(sound));
        voices.Add(voice);
        return voice;
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        foreach (var voice in voices.ToArray()) voice.Dispose();
        foreach (var sound in loaded.Values) UnloadSound(sound);
        loaded.Clear();
        CloseAudioDevice();
    }

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (loaded.TryGetValue(clip, out sound)) return true;
        sound = clip.Samples is { } samples ? FromSamples(clip, samples) : clip.SourcePath is { } path ? LoadSound(path) : default;
        if (!IsSoundValid(sound))
        {
            EngineLog.Error($"audio clip '{clip.Name}' cannot be played on this device");
            return false;
        }
        loaded[clip] = sound;
        return true;
    }

    private static unsafe Sound FromSamples(AudioClip clip, short[] samples)
    {
        if (samples.Length == 0) return default;
        fixed (short* data = samples)
        {
            // raylib copies the samples into its own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice(RaylibAudioDevice device, Sound sound) : IAudioVoice
    {
        private bool disposed;

        public void Play(float fromSeconds)
        {
            if (!disposed) PlaySound(sound);
        }

        public void Stop()
        {
            if (!disposed) StopSound(sound);
        }

        public void Pause()
        {
            if (!disposed) PauseSound(sound);
        }

        public void Resume()
        {
            if (!disposed) ResumeSound(sound);
        }

        public void SetVolume(float volume)
        {
            if (!disposed) SetSoundVolume(sound, volume);
        }

        public void SetPitch(float pitch)
        {
            // raylib cannot play at pitch 0; a frozen source is silenced by stopping time instead.
            if (!disposed) SetSoundPitch(sound, Math.Max(pitch, 0.01f));
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            StopSound(sound);
            UnloadSoundAlias(sound);
            device.voices.Remove(this);
        }
    }
}
