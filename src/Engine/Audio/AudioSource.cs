using Quillo.Engine.Content;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Audio;

// Plays one clip at a time through its mixer group. The position runs on the unscaled clock, so
// sound goes on at time scale 0; a clip that is not looped stops at its end with the position back at 0.
public sealed class AudioSource : Component
{
    public const float MaxPitch = 3f;

    public MixerGroup? outputGroup;
    public bool loop;
    public bool mute;

    [Serialized] private AudioClip? clip;
    [Serialized] private float volume = 1f;
    [Serialized] private float pitch = 1f;
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private IAudioDevice? voiceDevice;
    private float playbackTime;
    private float sentVolume = float.NaN;
    private float sentPitch = float.NaN;

    // Changing the clip stops what is playing.
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = MixerGroup.Clamp(value);
    }

    // Speed and height together, 0..3; 1 plays the clip as recorded.
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    // Seconds into the clip.
    public float PlaybackTime
    {
        get => playbackTime;
        set
        {
            playbackTime = clip is null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.Length);
            if (IsPlaying) voice?.Play(playbackTime);
        }
    }

    // The volume the device is given: nothing when muted, else the source's times its groups'.
    public float AudibleVolume => mute ? 0f : volume * (outputGroup?.EffectiveVolume ?? 1f);

    // Starts the clip from its current position; a playing clip starts over.
    public void Play()
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"{this} cannot play: it is inactive or disabled");
            return;
        }
        if (IsPlaying) playbackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        var sound = VoiceFor(clip);
        SendSettings(sound);
        sound.Play(playbackTime);
    }

    public void Stop()
    {
        var wasSounding = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        playbackTime = 0f;
        if (wasSounding) voice?.Stop();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        voice?.Resume();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || clip is null || voice is null) return;
        var length = clip.Length;
        playbackTime += Runtime.Require().Clock.UnscaledDeltaTime * pitch;
        if (playbackTime >= length)
        {
            if (!loop || length <= 0f)
            {
                Stop();
                return;
            }
            playbackTime %= length;
            voice.Play(playbackTime);
        }
        SendSettings(voice);
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        voice?.Dispose();
        voice = null;
    }

    private IAudioVoice VoiceFor(AudioClip wanted)
    {
        var device = AudioOutput.Device;
        if (voice is not null && voiceClip == wanted && voiceDevice == device) return voice;
        voice?.Dispose();
        voice = device.CreateVoice(wanted);
        voiceClip = wanted;
        voiceDevice = device;
        sentVolume = float.NaN;
        sentPitch = float.NaN;
        return voice;
    }

    private void SendSettings(IAudioVoice sound)
    {
        var audible = AudibleVolume;
        if (audible != sentVolume)
        {
            sentVolume = audible;
            sound.SetVolume(audible);
        }
        if (pitch != sentPitch)
        {
            sentPitch = pitch;
            sound.SetPitch(pitch);
        }
    }
}
