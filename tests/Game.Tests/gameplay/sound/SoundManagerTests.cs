/*
 * Checks SoundManager, the static service that plays sounds, lists them by kind and holds one mute
 * flag for effects and one for music. Most tests start sounds with the Play helper, act on them
 * through the service, and then compare the wrapper (TolvarAudioSource), its engine AudioSource
 * and the service's lists, which have to agree. The lists and flags are static, so SoundWorld
 * clears them before and after each test. Frames or seconds are run only where a result needs
 * time, such as the end of a clip or the destruction of an object.
 */
using System.Numerics;
using Quillo.Engine.Audio;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.Sound;

namespace Quillo.Game.Tests.Gameplay.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundWorld sound = new();

    public void Dispose() => sound.Dispose();

    /// <summary>
    /// Plays at the origin with no mixer group. The defaults give a 1 s effect, long enough to be
    /// still playing in tests that run no time.
    /// </summary>
    private static TolvarAudioSource Play(string id, SoundType type = SoundType.FX, float seconds = 1f, Action<TolvarAudioSource>? onEnd = null) =>
        SoundManager.Play(Vector3.Zero, SoundWorld.Identified(id, type, seconds), null, onEnd);

    [Fact]
    public void A_sound_started_while_its_kind_is_muted_starts_muted_and_unmuting_the_kind_unmutes_it()
    {
        // The kind is muted before anything plays, so the flag must be kept by the service and
        // applied to later sounds.
        SoundManager.MuteMusic();
        var music = Play("Theme", SoundType.Music);
        var hit = Play("Hit");

        Assert.True(music.IsMuted);
        // The wrapper's flag and the engine source's flag are separate values, and muting has to
        // set both.
        Assert.True(music.AudioSource!.mute);
        Assert.False(hit.IsMuted);

        SoundManager.UnMuteMusic();
        Assert.False(music.IsMuted);
        Assert.False(music.AudioSource.mute);
    }

    [Fact]
    public void Muting_all_then_unmuting_effects_leaves_the_music_muted()
    {
        var music = Play("Theme", SoundType.Music);
        var hit = Play("Hit");

        SoundManager.MuteAll();
        SoundManager.UnMuteFX();

        Assert.Equal((true, false), (SoundManager.IsMusicMuted, SoundManager.IsFXMuted));
        Assert.Equal((true, false), (music.IsMuted, hit.IsMuted));
    }

    [Fact]
    public void Stopping_twice_calls_the_end_callback_once_and_the_object_is_gone()
    {
        var ends = 0;
        var hit = Play("Hit", onEnd: _ => ends++);

        SoundManager.Stop(hit);
        // The second stop goes to the sound itself, past the service. It must neither call back
        // again nor warn that the sound is no longer registered.
        hit.Stop();
        // The scene object goes only once a frame has run, though the callback comes from the stop
        // itself.
        sound.World.RunFrames(1);

        Assert.Equal(1, ends);
        Assert.True(hit.SceneObject.IsDestroyed);
        Assert.Empty(SoundManager.ActiveSounds(SoundType.FX));
        Assert.Empty(sound.Warnings);
    }

    [Fact]
    public void A_sound_that_plays_to_its_end_is_stopped_by_its_watcher_within_a_third_of_a_second()
    {
        var ended = new List<float>();
        var hit = Play("Hit", seconds: 0.5f, onEnd: _ => ended.Add(Engine.Time.Time.UnscaledTime));
        var music = Play("Theme", SoundType.Music, seconds: 0.5f);
        // The loop passes the 0.5 s mark several times in the 2 s run, so reaching the clip's
        // length must not count as ending.
        music.AudioSource!.loop = true;
        var paused = Play("Paused", seconds: 0.1f);
        // Paused at once, this 0.1 s sound is silent but not finished, and the watcher has to
        // leave it alone.
        SoundManager.Pause(paused);

        sound.World.Host.AdvanceSeconds(2);

        var end = Assert.Single(ended);
        // The clip runs out at 0.5 s and is noticed at the next check, at most EndCheckInterval
        // later; the extra 0.02 s is tolerance.
        Assert.InRange(end, 0.5f, 0.5f + TolvarAudioSource.EndCheckInterval + 0.02f);
        Assert.True(hit.SceneObject.IsDestroyed);
        Assert.False(music.IsStopped);
        Assert.False(paused.IsStopped);
        Assert.Equal([paused], SoundManager.ActiveSounds(SoundType.FX));
    }

    [Fact]
    public void Flush_stops_every_sound_of_both_kinds()
    {
        var ends = new List<string>();
        Play("Theme", SoundType.Music, onEnd: s => ends.Add(s.Clip.ID));
        Play("Hit", onEnd: s => ends.Add(s.Clip.ID));
        Play("Pop", onEnd: s => ends.Add(s.Clip.ID));

        SoundManager.Flush();

        // The callbacks read Clip.ID, so a sound must still have its clip when its end is
        // reported.
        Assert.Equal(["Theme", "Hit", "Pop"], ends);
        Assert.Empty(SoundManager.ActiveSounds(SoundType.FX));
        Assert.Empty(SoundManager.ActiveSounds(SoundType.Music));
    }

    [Fact]
    public void A_sound_moved_to_music_follows_the_music_mute()
    {
        var jingle = Play("Jingle");

        // The clip's type moves the sound from the effects list to the music list, and the music
        // mute reaches it only through that list.
        SoundManager.ChangeAudioOn(jingle, SoundWorld.Identified("Theme", SoundType.Music));
        SoundManager.MuteMusic();

        Assert.Empty(SoundManager.ActiveSounds(SoundType.FX));
        Assert.Equal([jingle], SoundManager.ActiveSounds(SoundType.Music));
        Assert.True(jingle.IsMuted);
        Assert.Equal("Theme", jingle.AudioSource!.Clip!.Name);
        // The id stays the one made from the first clip, so it no longer matches what is playing.
        Assert.Equal("TolvarAudioSource_Jingle", jingle.ID);
    }

    [Fact]
    public void Resuming_a_sound_that_is_not_paused_starts_it_again_and_keeps_it_listed_once()
    {
        var hit = Play("Hit");
        // Stopping the engine source directly goes past the service: the sound stays listed and is
        // not marked as paused.
        hit.AudioSource!.Stop();

        SoundManager.Resume(hit);

        Assert.True(hit.AudioSource.IsPlaying);
        // Starting it again must not add a second entry for a sound that is already listed.
        Assert.Equal([hit], SoundManager.ActiveSounds(SoundType.FX));
    }

    [Fact]
    public void Pausing_and_resuming_through_the_service_hold_and_release_the_source()
    {
        var hit = Play("Hit");

        SoundManager.Pause(hit);
        Assert.True(hit.IsPaused);
        Assert.True(hit.AudioSource!.IsPaused);

        SoundManager.Resume(hit);
        Assert.False(hit.IsPaused);
        Assert.True(hit.AudioSource.IsPlaying);
    }

    [Fact]
    public void Filtered_operations_visit_kinds_in_the_order_they_first_played_and_leave_the_kind_state_alone()
    {
        var music = Play("Theme", SoundType.Music);
        var hit = Play("Hit");
        var pop = Play("Pop");

        // A filtered mute returns the sounds it touched. Music comes first because that kind was
        // played first, then the effects in the order they started.
        var muted = SoundManager.Mute(s => s != pop);
        Assert.Equal([music, hit], muted);
        // The flag of the kind stays clear, so a music sound started now would not be muted.
        Assert.False(SoundManager.IsMusicMuted);
        // The filter sees a sound before it is changed, so IsMuted is still true for the two that
        // get unmuted.
        Assert.Equal([music, hit], SoundManager.UnMute(s => s.IsMuted));

        Assert.Equal([hit, pop], SoundManager.Pause(s => s.Clip.Type == SoundType.FX));
        Assert.Equal([hit], SoundManager.Resume(s => s == hit));
        Assert.True(pop.IsPaused);

        SoundManager.Stop(s => s.Clip.Type == SoundType.FX);
        Assert.Equal([music], SoundManager.ActiveSounds(SoundType.Music));
        Assert.Empty(SoundManager.ActiveSounds(SoundType.FX));
    }

    [Fact]
    public void A_sound_that_is_not_registered_is_warned_about_on_stop_and_pause_and_ignored_on_resume()
    {
        var holder = new SceneObject("Loose");
        // Init prepares the component without SoundManager.Play, so the service has no entry for
        // it.
        var loose = holder.AddComponent<TolvarAudioSource>().Init(SoundWorld.Identified("Hit"), null, null, null);

        SoundManager.Stop(loose);
        SoundManager.Pause(loose);
        SoundManager.Resume(loose);
        sound.World.RunFrames(1);

        Assert.False(loose.IsStopped || loose.IsPaused || holder.IsDestroyed);
        Assert.False(loose.AudioSource!.IsPlaying);
        // Stop and Pause warn once each and Resume stays silent, which makes two and not three.
        Assert.Equal(2, sound.Warnings.Count());
    }

    [Fact]
    public void A_caller_source_is_wrapped_on_its_own_object_and_played()
    {
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();

        // A bare clip carries no id, so the wrapper takes the clip's name, Bell, as its id.
        var wrapper = SoundManager.Play(speaker, SoundWorld.Clip("Bell"), SoundType.Music, null);

        Assert.Same(speaker.SceneObject, wrapper.SceneObject);
        Assert.Same(speaker, wrapper.AudioSource);
        Assert.Equal(("Bell", SoundType.Music), (wrapper.Clip.ID, wrapper.Clip.Type));
        // Wrapping renames the caller's own object, so code that looks for "Speaker" by name will
        // not find it afterwards.
        Assert.Equal("TolvarAudioSource_Bell", speaker.SceneObject.Name);
        Assert.True(speaker.IsPlaying);
    }

    [Fact]
    public void A_sound_played_under_a_parent_keeps_the_world_origin()
    {
        var parent = new SceneObject("Cannon");
        parent.Transform.Position = new Vector3(4f, 2f, 0f);

        var wrapper = SoundManager.Play(parent, SoundWorld.Identified("Boom"), null, null);

        Assert.Same(parent.Transform, wrapper.Transform.Parent);
        // The parent sets the place in the hierarchy and not the position. Under a parent at (4,
        // 2, 0) the sound's local position has to be (-4, -2, 0) to stay at the world origin.
        Assert.Equal(Vector3.Zero, wrapper.Transform.Position);
    }

    [Fact]
    public void Debug_texts_list_the_records_one_piece_a_line()
    {
        var clip = SoundWorld.Identified("Hit");

        Assert.Equal("IdentifiedAudioClip{ \nID : Hit\ntype : FX\nAudioClipHit\n}", clip.ToString());
        // Only the start is compared, because the text goes on with a description of the engine
        // source.
        Assert.StartsWith("TolvarAudioSource{\nID : TolvarAudioSource_Hit,\nAudioSource : ", Play("Hit").ToString());
    }
}
