using Quillo.Engine.Audio;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.GameTools.Sound;

// Plays a sound of the scene's catalogue when its object appears (a rope thrown, an effect
// spawned, a cannon ball fired) and, when set, another when it goes away; a looping one (the
// music) plays until its object goes. It can also move the mixer to a snapshot as it appears.
// The looping sound is a sound of the service, listed while it plays; the short ones play on the
// sources the scene's sound catalogue keeps for them (see OneShotVoices), since a sound of the
// service makes and destroys an object of its own each time, one per swing for a rope.
public sealed class PlaySoundOnEnable : Component
{
    public string category = "";
    public string onDisableCategory = "";
    public string mixerGroup = "";
    public string snapshot = "";
    public int snapshotSeconds = 1;
    public bool loop;

    private TolvarAudioSource? looping;

    // The source of the last short sound this object played, if any.
    public AudioSource? LastShortSound { get; private set; }

    protected override void OnEnabled()
    {
        if (snapshot.Length > 0) SoundManagerComponent.ChangeSnapshot(snapshot, snapshotSeconds);
        if (!loop)
        {
            PlayShort(category);
            return;
        }
        var played = PlayListed(category);
        if (played?.AudioSource is not { } source) return;
        source.loop = true;
        looping = played;
    }

    protected override void OnDisabled()
    {
        if (looping is { IsStopped: false } sound) SoundManager.Stop(sound);
        looping = null;
        // Leaving the game takes every object away: that is no moment for a sound.
        if (Runtime.Current is { IsQuitting: false }) PlayShort(onDisableCategory);
    }

    private TolvarAudioSource? PlayListed(string clips)
    {
        if (clips.Length == 0 || SoundManagerComponent.Instance is null) return null;
        return SoundManagerComponent.Play(clips, null, SceneObject, mixerGroup.Length > 0 ? mixerGroup : null);
    }

    // Looks the clip and the group up as a sound of the service would, with the same warnings.
    private void PlayShort(string clips)
    {
        if (clips.Length == 0 || SoundManagerComponent.Instance is not { } catalogue) return;
        MixerGroup? group = null;
        if (mixerGroup.Length > 0)
        {
            group = SoundManagerComponent.GetIdentifiedMixer(mixerGroup)?.Mixer;
            if (group is null)
            {
                KerrowLog.LogWarning(SoundManagerComponent.INVALID_AUDIO_MIXER_ID_ERROR);
                return;
            }
        }
        var clip = SoundManagerComponent.GetIdentifiedClip(clips, null);
        if (clip is null)
        {
            KerrowLog.LogWarning(SoundManagerComponent.INVALID_AUDIO_CLIP_KEY_ERROR);
            return;
        }
        LastShortSound = OneShotVoices.Of(catalogue).Play(clip, group);
    }
}
