using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.GameTools.Sound;

// The scene's catalogue of clips, mixer groups and snapshots under text ids, and the sound
// service's operations by id. The component of the scene makes itself the one they read.
public sealed class SoundManagerComponent : Component
{
    public const string INVALID_AUDIO_MIXER_ID_ERROR = "INVALID AUDIO MIXER ID";
    public const string INVALID_AUDIO_SNAPSHOT_ID_ERROR = "INVALID AUDIO SNAPSHOT ID";
    public const string INVALID_AUDIO_CLIP_KEY_ERROR = "INVALID AUDIO CLIP KEY";
    public const string INVALID_AUDIO_CLIP_ID_ERROR = "INVALID AUDIO CLIP ID";

    public bool MusicIsMuted;
    public bool FXIsMuted;
    public List<IdentifiedMixer> Mixers = new();
    public List<IdentifiedSnapshot> Snapshots = new();
    public List<AudioClipsCategory> AudioClips = new();

    public SoundManagerComponent() => RefreshMuteState();

    public static SoundManagerComponent? Instance { get; private set; }

    public static TolvarAudioSource? Play(string audioClipCategory, string? audioClipID, SceneObject? positionObject = null, string? audioMixerGroupID = null)
    {
        IdentifiedMixer? mixer = null;
        if (audioMixerGroupID is not null)
        {
            mixer = GetIdentifiedMixer(audioMixerGroupID);
            if (mixer?.Mixer is null)
            {
                KerrowLog.LogWarning(INVALID_AUDIO_MIXER_ID_ERROR);
                return null;
            }
        }
        var clip = GetIdentifiedClip(audioClipCategory, audioClipID);
        if (clip is null)
        {
            KerrowLog.LogWarning(INVALID_AUDIO_CLIP_KEY_ERROR);
            return null;
        }
        var position = positionObject?.Transform.Position ?? Instance?.Transform.Position ?? default;
        return SoundManager.Play(position, clip, mixer?.Mixer, null);
    }

    public static void Stop(TolvarAudioSource wrapper) => SoundManager.Stop(wrapper);

    public static void Stop(Func<TolvarAudioSource, bool> filter) => SoundManager.Stop(filter);

    public static TolvarAudioSource Pause(TolvarAudioSource wrapper) => SoundManager.Pause(wrapper);

    public static TolvarAudioSource Resume(TolvarAudioSource wrapper) => SoundManager.Resume(wrapper);

    public static void MuteAll() => SoundManager.MuteAll();

    public static void MuteMusic() => SoundManager.MuteMusic();

    public static void MuteFX() => SoundManager.MuteFX();

    public static void UnMuteAll() => SoundManager.UnMuteAll();

    public static void UnMuteMusic() => SoundManager.UnMuteMusic();

    public static void UnMuteFX() => SoundManager.UnMuteFX();

    // An id that names no snapshot changes nothing.
    public static IdentifiedSnapshot? ChangeSnapshot(string ID, int timeDelay)
    {
        var snapshot = GetIdentifiedSnapshot(ID);
        return snapshot is null ? null : SoundManager.ChangeSnapshot(snapshot, timeDelay);
    }

    public static TolvarAudioSource ChangeAudioOn(TolvarAudioSource wrapper, string category, string? id)
    {
        var clip = GetIdentifiedClip(category, id);
        return clip is null ? wrapper : SoundManager.ChangeAudioOn(wrapper, clip);
    }

    public static IdentifiedMixer? GetIdentifiedMixer(string ID)
    {
        if (Instance is null) return null;
        foreach (var mixer in Instance.Mixers)
        {
            if (mixer.ID == ID) return mixer;
        }
        return null;
    }

    public static IdentifiedSnapshot? GetIdentifiedSnapshot(string ID) => Instance?.Snapshots.Find(snapshot => snapshot.ID == ID);

    // Without an id a category of several clips answers one at random; a category of one answers
    // its clip whatever the id.
    public static IdentifiedAudioClip? GetIdentifiedClip(string key, string? ID)
    {
        var category = CategoryOf(key);
        if (category is null) return null;
        var clips = category.AudioClips;
        if (clips.Count == 0) return null;
        if (clips.Count == 1) return clips[0];
        if (ID is null) return clips[Random.Shared.Next(clips.Count)];
        // A loop too: a predicate capturing the id was made on every call, before any of these tests.
        foreach (var clip in clips)
        {
            if (clip.ID == ID) return clip;
        }
        throw new KeyNotFoundException(INVALID_AUDIO_CLIP_ID_ERROR);
    }

    // A loop, not a search with a predicate: short sounds look their clip up on every play.
    private static AudioClipsCategory? CategoryOf(string key)
    {
        if (Instance is null) return null;
        foreach (var entry in Instance.AudioClips)
        {
            if (entry.ID == key) return entry;
        }
        return null;
    }

    protected override void OnCreated() => Instance = this;

    // The short sounds' sources are made as the scene starts, so that no sound's first play makes one.
    protected override void OnStart() => OneShotVoices.Of(this).MakeSources(AudioClips);

    protected override void OnUpdate() => RefreshMuteState();

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    private void RefreshMuteState()
    {
        MusicIsMuted = SoundManager.IsMusicMuted;
        FXIsMuted = SoundManager.IsFXMuted;
    }
}
