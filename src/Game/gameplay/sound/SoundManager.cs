/*
 * Every way of starting a sound ends in the Play overload that takes a wrapper: it applies the
 * kind's mute state, starts the wrapper and files it in the list of its clip's kind. Stopping runs
 * in both directions, since a wrapper that ends by itself calls Stop here, and Stop here calls the
 * wrapper; the wrapper's IsStopped flag ends that loop. Lookups go by the clip's current kind, so
 * a listed wrapper must change kind through ChangeAudioOn. Operations with a filter first collect
 * the matching wrappers from all lists, then act on that copy.
 */
using System.Numerics;
using Quillo.Engine.Audio;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.GameTools.Sound;

// Plays, stops, pauses, mutes and re-routes sounds by kind. Keeps the sounds that are playing and
// the mute state of each kind, in memory only: every start of the game begins with nothing muted.
public static class SoundManager
{
    public const string AUDIO_SOURCE_IS_NOT_REGISTERED = "AUDIO SOURCE IS NOT REGISTERED";

    private const string ObjectName = "TolvarAudioSource";

    /// <summary>
    /// Holds an entry for both kinds from the start, because the getters and Play index it directly
    /// and a missing key would throw.
    /// </summary>
    private static readonly Dictionary<SoundType, bool> _mutedType = NewMuteState();
    // Kinds keep the order of their first sound: entries are never removed.
    private static readonly Dictionary<SoundType, List<TolvarAudioSource>> _activeSounds = new();

    /// <summary>
    /// The last non-null snapshot given to ChangeSnapshot; null until then and again after
    /// ForgetState.
    /// </summary>
    public static IdentifiedSnapshot? ActiveSnapshot { get; private set; }

    public static bool IsFXMuted => _mutedType[SoundType.FX];

    public static bool IsMusicMuted => _mutedType[SoundType.Music];

    public static TolvarAudioSource Play(Vector3 position, IdentifiedAudioClip clip, MixerGroup? mixerGroup, Action<TolvarAudioSource>? onEnd)
    {
        var holder = new SceneObject(ObjectName);
        holder.Transform.Position = position;
        return Play(holder.AddComponent<TolvarAudioSource>().Init(clip, mixerGroup, null, onEnd));
    }

    /// <summary>
    /// The sound gets a child object of its own, so its end destroys that child and leaves the
    /// parent alone.
    /// </summary>
    public static TolvarAudioSource Play(SceneObject parent, IdentifiedAudioClip clip, MixerGroup? mixerGroup, Action<TolvarAudioSource>? onEnd)
    {
        var holder = new SceneObject(ObjectName);
        holder.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        return Play(holder.AddComponent<TolvarAudioSource>().Init(clip, mixerGroup, null, onEnd));
    }

    public static TolvarAudioSource Play(AudioSource source, AudioClip clip, SoundType type, Action<TolvarAudioSource>? onEnd)
    {
        // Must come first: the next overload builds the wrapper's clip from what the source holds.
        source.Clip = clip;
        return Play(source, type, onEnd);
    }

    /// <summary>
    /// The wrapper is added to the source's own object, so that object is renamed on play and
    /// destroyed when the sound ends.
    /// </summary>
    public static TolvarAudioSource Play(AudioSource source, SoundType type, Action<TolvarAudioSource>? onEnd)
    {
        var wrapper = source.SceneObject.AddComponent<TolvarAudioSource>();
        var clip = new IdentifiedAudioClip(source.Clip, source.Clip?.Name ?? "", type);
        return Play(wrapper.Init(clip, null, source, onEnd));
    }

    public static TolvarAudioSource Play(TolvarAudioSource wrapper)
    {
        wrapper.SceneObject.Name = wrapper.ID;
        // Muted before it starts, so nothing is heard in between. An unmuted kind does not lift a
        // mute the wrapper already has.
        if (_mutedType[wrapper.Clip.Type]) wrapper.Mute();
        wrapper.Play();
        // A sound that could not start has already stopped itself: it must not be listed.
        if (wrapper.IsStopped) return wrapper;
        var list = ListOf(wrapper.Clip.Type);
        // Resume can play a wrapper that is already listed; a second entry would outlive the
        // single removal in Stop.
        if (!list.Contains(wrapper)) list.Add(wrapper);
        return wrapper;
    }

    public static void Stop(TolvarAudioSource wrapper)
    {
        if (!IsRegistered(wrapper, out var list))
        {
            KerrowLog.LogWarning(AUDIO_SOURCE_IS_NOT_REGISTERED);
            return;
        }
        // A running wrapper sets IsStopped and calls back into this method, which then skips this
        // line and removes it. The outer removal below finds nothing and does no harm.
        if (!wrapper.IsStopped) wrapper.Stop();
        list.Remove(wrapper);
    }

    /// <summary>
    /// If one sound's OnEnd stops another in the collected list, the later call for that one only
    /// logs the warning.
    /// </summary>
    public static void Stop(Func<TolvarAudioSource, bool> filter)
    {
        foreach (var wrapper in Passing(filter)) Stop(wrapper);
    }

    public static TolvarAudioSource Pause(TolvarAudioSource wrapper)
    {
        if (!IsRegistered(wrapper, out _))
        {
            KerrowLog.LogWarning(AUDIO_SOURCE_IS_NOT_REGISTERED);
            return wrapper;
        }
        if (!wrapper.IsPaused) wrapper.Pause();
        return wrapper;
    }

    public static List<TolvarAudioSource> Pause(Func<TolvarAudioSource, bool> filter)
    {
        var affected = Passing(filter);
        foreach (var wrapper in affected) Pause(wrapper);
        return affected;
    }

    public static TolvarAudioSource Resume(TolvarAudioSource wrapper)
    {
        // Unlike Pause, an unlisted wrapper is returned without a warning.
        if (!IsRegistered(wrapper, out _)) return wrapper;
        // A sound that is not paused is started again through Play, which also reapplies its
        // kind's mute.
        if (wrapper.IsPaused) wrapper.Resume();
        else Play(wrapper);
        return wrapper;
    }

    public static List<TolvarAudioSource> Resume(Func<TolvarAudioSource, bool> filter)
    {
        var affected = Passing(filter);
        // Goes straight to the wrapper: a paused one continues, and another starts its source only
        // if it is not playing.
        foreach (var wrapper in affected) wrapper.Resume();
        return affected;
    }

    // The kinds' mute state stays as it is.
    public static List<TolvarAudioSource> Mute(Func<TolvarAudioSource, bool> filter)
    {
        var affected = Passing(filter);
        foreach (var wrapper in affected) wrapper.Mute();
        return affected;
    }

    public static List<TolvarAudioSource> UnMute(Func<TolvarAudioSource, bool> filter)
    {
        var affected = Passing(filter);
        foreach (var wrapper in affected) wrapper.UnMute();
        return affected;
    }

    public static void MuteMusic() => SetMuted(SoundType.Music, true);

    public static void MuteFX() => SetMuted(SoundType.FX, true);

    public static void MuteAll()
    {
        MuteFX();
        MuteMusic();
    }

    public static void UnMuteMusic() => SetMuted(SoundType.Music, false);

    public static void UnMuteFX() => SetMuted(SoundType.FX, false);

    public static void UnMuteAll()
    {
        UnMuteFX();
        UnMuteMusic();
    }

    /// <summary>
    /// Mute state and ActiveSnapshot stay. A sound started by an OnEnd during the walk is not in
    /// the copy and plays on.
    /// </summary>
    public static void Flush()
    {
        foreach (var wrapper in Passing(static _ => true)) Stop(wrapper);
    }

    public static IdentifiedSnapshot? ChangeSnapshot(IdentifiedSnapshot? snapshot, int timeDelay)
    {
        // Null leaves ActiveSnapshot as it was.
        if (snapshot is null) return null;
        snapshot.Snapshot?.TransitionTo(timeDelay);
        ActiveSnapshot = snapshot;
        return snapshot;
    }

    public static TolvarAudioSource ChangeAudioOn(TolvarAudioSource wrapper, IdentifiedAudioClip newAudio)
    {
        // The move must precede Replace, which sets the new clip and with it the kind used for
        // lookup. An FX wrapper given a Music clip leaves the FX list and joins the end of the
        // Music list; after Replace it would be sought under Music and not found.
        if (wrapper.Clip.Type != newAudio.Type && IsRegistered(wrapper, out var list))
        {
            list.Remove(wrapper);
            ListOf(newAudio.Type).Add(wrapper);
        }
        wrapper.Replace(newAudio);
        return wrapper;
    }

    // The registered sounds of a kind, in the order they were listed.
    public static IReadOnlyList<TolvarAudioSource> ActiveSounds(SoundType type) =>
        _activeSounds.TryGetValue(type, out var list) ? list : Array.Empty<TolvarAudioSource>();

    // What a new start of the game sees: nothing playing, nothing muted, no snapshot.
    internal static void ForgetState()
    {
        // Drops the lists without stopping the wrappers in them.
        _activeSounds.Clear();
        foreach (var (type, muted) in NewMuteState()) _mutedType[type] = muted;
        ActiveSnapshot = null;
    }

    private static Dictionary<SoundType, bool> NewMuteState() => new() { [SoundType.Music] = false, [SoundType.FX] = false };

    private static void SetMuted(SoundType type, bool muted)
    {
        // Stored even when the kind has no list yet, so that sounds started later follow it.
        _mutedType[type] = muted;
        if (!_activeSounds.TryGetValue(type, out var list)) return;
        foreach (var wrapper in list.ToArray())
        {
            if (muted) wrapper.Mute();
            else wrapper.UnMute();
        }
    }

    private static List<TolvarAudioSource> ListOf(SoundType type)
    {
        if (!_activeSounds.TryGetValue(type, out var list)) _activeSounds[type] = list = new List<TolvarAudioSource>();
        return list;
    }

    private static bool IsRegistered(TolvarAudioSource wrapper, out List<TolvarAudioSource> list)
    {
        // An unknown kind yields an empty list that is not stored, so callers never receive null.
        list = _activeSounds.TryGetValue(wrapper.Clip.Type, out var found) ? found : [];
        return list.Contains(wrapper);
    }

    // Taken before any wrapper is touched, so wrappers leaving the registry do not disturb the walk.
    private static List<TolvarAudioSource> Passing(Func<TolvarAudioSource, bool> filter)
    {
        // Kinds follow one another in the order of their first sound, and the filter has judged
        // every wrapper before the caller acts on one.
        var registered = new List<TolvarAudioSource>();
        foreach (var list in _activeSounds.Values) registered.AddRange(list);
        return registered.FindAll(wrapper => filter(wrapper));
    }
}
