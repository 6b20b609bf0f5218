using Quillo.Engine.Audio;
using Quillo.Engine.Scene;
using Tolvar.Tools.Sequences;

namespace Tolvar.Services.GameTools.Sound;

// One playing sound: drives one engine audio source and destroys its object when the sound ends.
public sealed class TolvarAudioSource : Component
{
    public const string IdPrefix = "TolvarAudioSource_";
    public const float EndCheckInterval = 0.33f;

    public string ID = "";
    public AudioSource? AudioSource;
    public IdentifiedAudioClip Clip = new();
    public Action<TolvarAudioSource>? OnEnd;

    private Sequence? _stopSequence;

    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }
    public bool IsMuted { get; private set; }

    public void Init(AudioSource source, SoundType type)
    {
        AudioSource = source;
        Clip = new IdentifiedAudioClip(source.Clip, "Clip_" + source.Clip?.Name, type);
    }

    public TolvarAudioSource Init(IdentifiedAudioClip clip, MixerGroup? mixerGroup, AudioSource? source, Action<TolvarAudioSource>? onEnd)
    {
        if (source is null || source.IsDestroyed) source = AddComponent<AudioSource>();
        Clip = clip;
        source.Clip = clip.AudioClip;
        ID = IdPrefix;
        if (mixerGroup is not null)
        {
            source.outputGroup = mixerGroup;
            ID += mixerGroup.Name;
        }
        AudioSource = source;
        ID += Clip.ID;
        OnEnd = onEnd;
        IsPaused = false;
        IsStopped = false;
        return this;
    }

    public void Play()
    {
        AudioSource?.Play();
        _stopSequence ??= Sequence.RunRepeat(StopWhenFinished, -1, 0f, EndCheckInterval);
    }

    // Once only: unregisters, ends the watcher and the source, tells the owner and removes the object.
    public void Stop()
    {
        if (IsStopped) return;
        IsStopped = true;
        SoundManager.Stop(this);
        if (_stopSequence is { IsRunning: true }) _stopSequence.StopNow();
        AudioSource?.Stop();
        OnEnd?.Invoke(this);
        if (!SceneObject.IsDestroyed) Destroy(SceneObject);
    }

    // The end watcher goes on, now watching the new clip.
    public void Replace(IdentifiedAudioClip newAudio)
    {
        if (AudioSource is not null)
        {
            AudioSource.Stop();
            AudioSource.Clip = newAudio.AudioClip;
        }
        Clip = newAudio;
        Play();
    }

    public void Pause()
    {
        IsPaused = true;
        AudioSource?.Pause();
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            AudioSource?.UnPause();
            return;
        }
        if (AudioSource is { IsPlaying: false }) AudioSource.Play();
    }

    public void Mute()
    {
        IsMuted = true;
        if (AudioSource is not null) AudioSource.mute = true;
    }

    public void UnMute()
    {
        IsMuted = false;
        if (AudioSource is not null) AudioSource.mute = false;
    }

    public override string ToString() => string.Join('\n',
        "TolvarAudioSource{",
        "ID : " + ID + ",",
        "AudioSource : " + AudioSource + ",",
        "IdentifiedAudioClip : " + Clip,
        "IsPaused : " + IsPaused,
        "IsStopped : " + IsStopped,
        "OnEnd : " + OnEnd + "}");

    // Destroying the wrapper some other way still ends the sound properly.
    protected override void OnDestroyed() => Stop();

    // A clip that ran to its end leaves its source stopped at position 0; a looping or paused one never does.
    private void StopWhenFinished()
    {
        if (IsStopped || AudioSource is null) return;
        if (AudioSource.PlaybackTime == 0f && !AudioSource.IsPlaying && !AudioSource.IsPaused) Stop();
    }
}
