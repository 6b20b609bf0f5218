using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.Sound;

// Plays a sound of the scene's catalogue when its object appears (a rope thrown, an effect
// spawned, a cannon ball fired) and, when set, another when it goes away; a looping one (the
// music) plays until its object goes. It can also move the mixer to a snapshot as it appears.
public sealed class PlaySoundOnEnable : Component
{
    public string category = "";
    public string onDisableCategory = "";
    public string mixerGroup = "";
    public string snapshot = "";
    public int snapshotSeconds = 1;
    public bool loop;

    private TolvarAudioSource? looping;

    protected override void OnEnabled()
    {
        if (snapshot.Length > 0) SoundManagerComponent.ChangeSnapshot(snapshot, snapshotSeconds);
        var played = Play(category);
        if (!loop || played?.AudioSource is not { } source) return;
        source.loop = true;
        looping = played;
    }

    protected override void OnDisabled()
    {
        if (looping is { IsStopped: false } sound) SoundManager.Stop(sound);
        looping = null;
        // Leaving the game takes every object away: that is no moment for a sound.
        if (Runtime.Current is { IsQuitting: false }) Play(onDisableCategory);
    }

    private TolvarAudioSource? Play(string clips)
    {
        if (clips.Length == 0 || SoundManagerComponent.Instance is null) return null;
        return SoundManagerComponent.Play(clips, null, SceneObject, mixerGroup.Length > 0 ? mixerGroup : null);
    }
}
