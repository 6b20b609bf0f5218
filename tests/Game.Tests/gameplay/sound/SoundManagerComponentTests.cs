/*
 * Checks how sounds, mixer groups and snapshots are found by text id and played, through the
 * static methods of SoundManagerComponent and through two scene components, MuteButtonComponent
 * and PlaySoundOnEnable. The constructor builds a world first and then one catalogue object in it,
 * and the tests look up their ids in that catalogue. Results are read back from the returned
 * sounds, from the static lists and mute flags of SoundManager, and from the warnings SoundWorld
 * collects. Because that state is static, Dispose has to run after a test so that the next one
 * starts without its sounds.
 */
using System.Numerics;
using Quillo.Engine.Audio;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools.Sound;

namespace Quillo.Game.Tests.Gameplay.Sound;

public sealed class SoundManagerComponentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the sound state is
    /// cleared and the world exists before the mixer and the scene objects are made.
    /// </summary>
    private readonly SoundWorld sound = new();
    private readonly AudioMixer mixer = new("Game");
    private readonly MixerGroup music;
    private readonly MixerSnapshot paused;
    private readonly SoundManagerComponent catalogue;

    public SoundManagerComponentTests()
    {
        music = mixer.AddGroup("Music");
        // The snapshot holds a volume of 0.2 for Music, which is the end value of the glide test.
        paused = mixer.AddSnapshot("Paused").SetVolume(music, 0.2f);
        var holder = new SceneObject("Sound");
        // Kept away from the origin so that a sound placed at the catalogue can be told from one
        // placed at zero.
        holder.Transform.Position = new Vector3(1f, 2f, 0f);
        catalogue = holder.AddComponent<SoundManagerComponent>();
        // "Unrouted" is a known id with a null group; a lookup has to treat it like an unknown id.
        catalogue.Mixers = [new IdentifiedMixer(music, "MusicGroup"), new IdentifiedMixer(null, "Unrouted")];
        catalogue.Snapshots = [new IdentifiedSnapshot(paused, "Paused")];
        // One clip, two clips and none: a lookup by category takes a different path for each of
        // these sizes.
        catalogue.AudioClips =
        [
            new AudioClipsCategory([SoundWorld.Identified("Theme", SoundType.Music)], "Music"),
            new AudioClipsCategory([SoundWorld.Identified("Grab1"), SoundWorld.Identified("Grab2")], "Grab"),
            new AudioClipsCategory([], "Silence"),
        ];
    }

    public void Dispose() => sound.Dispose();

    [Fact]
    public void The_scene_component_is_the_catalogue_the_service_reads()
    {
        Assert.Same(catalogue, SoundManagerComponent.Instance);
        // DestroyImmediate takes effect within the call, so Instance can be checked without
        // running a frame.
        SceneObject.DestroyImmediate(catalogue.SceneObject);
        Assert.Null(SoundManagerComponent.Instance);
        // With no catalogue in the scene a lookup gives null and does not throw.
        Assert.Null(SoundManagerComponent.GetIdentifiedClip("Music", null));
    }

    [Fact]
    public void A_category_of_one_clip_answers_every_id_and_one_of_several_draws_any_without_an_id()
    {
        // With a single clip the id is not compared, so "Anything" still finds Theme.
        Assert.Equal("Theme", SoundManagerComponent.GetIdentifiedClip("Music", "Anything")!.ID);
        Assert.Equal("Grab2", SoundManagerComponent.GetIdentifiedClip("Grab", "Grab2")!.ID);
        // Two hundred draws make a miss practically impossible: with even odds, the chance that
        // one of the two clips never comes up is 2 in 2^200.
        var drawn = Enumerable.Range(0, 200).Select(_ => SoundManagerComponent.GetIdentifiedClip("Grab", null)!.ID).ToHashSet();
        Assert.Equal(["Grab1", "Grab2"], drawn.Order());
        // An empty category and an unknown one both give null, so a caller cannot tell them apart
        // from the result.
        Assert.Null(SoundManagerComponent.GetIdentifiedClip("Silence", null));
        Assert.Null(SoundManagerComponent.GetIdentifiedClip("Nope", null));

        // An unknown id among several clips throws, unlike an unknown category, which gives null.
        var missing = Assert.Throws<KeyNotFoundException>(() => SoundManagerComponent.GetIdentifiedClip("Grab", "Grab3"));
        Assert.Equal(SoundManagerComponent.INVALID_AUDIO_CLIP_ID_ERROR, missing.Message);
    }

    [Fact]
    public void Playing_by_id_routes_through_the_group_at_the_position_object()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5f, 6f, 0f);

        // The null id is enough here because Music holds one clip, and the target object supplies
        // only the position.
        var theme = SoundManagerComponent.Play("Music", null, target, "MusicGroup")!;
        var grab = SoundManagerComponent.Play("Grab", "Grab1")!;

        // The id joins the prefix, the category "Music" and the clip "Theme", and the scene object
        // takes the same text as its name.
        Assert.Equal("TolvarAudioSource_MusicTheme", theme.ID);
        Assert.Equal(theme.ID, theme.SceneObject.Name);
        Assert.Same(music, theme.AudioSource!.outputGroup);
        Assert.Equal(new Vector3(5f, 6f, 0f), theme.Transform.Position);
        // No position object was passed, so the sound sits where the catalogue's object is, at (1,
        // 2, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), grab.Transform.Position);
        Assert.Equal([theme], SoundManager.ActiveSounds(SoundType.Music));
    }

    /// <summary>
    /// The rows are an unknown mixer id, an id whose group is null, an unknown category and an
    /// empty one. The first two use a clip that exists and the last a mixer that exists, so one
    /// cause alone explains the warning.
    /// </summary>
    [Theory]
    [InlineData("Music", null, "Nowhere", SoundManagerComponent.INVALID_AUDIO_MIXER_ID_ERROR)]
    [InlineData("Music", null, "Unrouted", SoundManagerComponent.INVALID_AUDIO_MIXER_ID_ERROR)]
    [InlineData("Nope", null, null, SoundManagerComponent.INVALID_AUDIO_CLIP_KEY_ERROR)]
    [InlineData("Silence", null, "MusicGroup", SoundManagerComponent.INVALID_AUDIO_CLIP_KEY_ERROR)]
    public void An_unknown_mixer_or_clip_key_plays_nothing_and_says_so(string category, string? id, string? mixerId, string warning)
    {
        // Counted before and after the call, so that a failed play that left a source behind in
        // the scene would show up.
        var before = SceneObject.FindObjectsOfType<TolvarAudioSource>().Count;

        Assert.Null(SoundManagerComponent.Play(category, id, null, mixerId));

        Assert.Equal(before, SceneObject.FindObjectsOfType<TolvarAudioSource>().Count);
        Assert.Contains(sound.Warnings, line => line.Contains(warning));
    }

    [Fact]
    public void A_snapshot_by_id_glides_the_mixer_over_its_delay_and_becomes_the_active_one()
    {
        // At 0.25 s a frame, four frames are 1 s, half of the 2 s delay. A linear glide from 1 to
        // 0.2 is then at 1 - 0.8 / 2 = 0.6, and four more frames bring it to 0.2.
        sound.World.Host.FrameSeconds = 0.25f;

        // An unknown id gives null and leaves the active snapshot unset.
        Assert.Null(SoundManagerComponent.ChangeSnapshot("Unknown", 1));
        Assert.Null(SoundManager.ActiveSnapshot);
        var active = SoundManagerComponent.ChangeSnapshot("Paused", 2);
        sound.World.RunFrames(4);

        // The result is the catalogue's own entry, and the service holds that same object as its
        // active snapshot.
        Assert.Same(catalogue.Snapshots[0], active);
        Assert.Same(active, SoundManager.ActiveSnapshot);
        Assert.Equal(0.6f, music.Volume, precision: 3);
        sound.World.RunFrames(4);
        Assert.Equal(0.2f, music.Volume, precision: 3);
        Assert.Same(paused, mixer.CurrentSnapshot);
    }

    [Fact]
    public void Changing_a_sound_by_id_keeps_it_when_the_clip_is_unknown()
    {
        var grab = SoundManagerComponent.Play("Grab", "Grab1")!;

        // The failed change hands back the same sound with its old clip, so a caller can go on
        // using the result.
        Assert.Same(grab, SoundManagerComponent.ChangeAudioOn(grab, "Nope", null));
        Assert.Equal("Grab1", grab.Clip.ID);
        SoundManagerComponent.ChangeAudioOn(grab, "Music", null);
        Assert.Equal("Theme", grab.Clip.ID);
        // The type of the new clip decides the list: the sound began among the effects and is now
        // the one entry under Music.
        Assert.Equal([grab], SoundManager.ActiveSounds(SoundType.Music));
    }

    /// <summary>
    /// The test leaves music muted and effects audible. All is therefore not muted, since one of
    /// its kinds can be heard, Music is, and FX is not.
    /// </summary>
    [Theory]
    [InlineData(MuteButtonComponent.MuteType.All, false)]
    [InlineData(MuteButtonComponent.MuteType.Music, true)]
    [InlineData(MuteButtonComponent.MuteType.FX, false)]
    public void A_mute_button_shows_its_kind_as_muted_only_when_all_of_it_is(MuteButtonComponent.MuteType type, bool isMute)
    {
        var muteImage = Sprite.Create(new Texture(2, 2, "Mute"));
        var unmuteImage = Sprite.Create(new Texture(2, 2, "UnMute"));
        var holder = new SceneObject("MuteButton");
        var image = holder.AddComponent<UIImage>();
        var button = holder.AddComponent<MuteButtonComponent>();
        (button.ActiveMute, button.MuteSoundImage, button.UnMuteSoundImage) = (type, muteImage, unmuteImage);

        // The order matters: muting everything and then freeing the effects leaves just the music
        // muted.
        SoundManager.MuteAll();
        SoundManager.UnMuteFX();
        // Nothing here clicks or notifies the button, so a frame runs before its flag and picture
        // are read.
        sound.World.RunFrames(1);

        Assert.Equal(isMute, button.IsMute);
        // The picture shows what a click would do, not the present state: a muted kind shows the
        // unmute image.
        Assert.Same(isMute ? unmuteImage : muteImage, image.Sprite);
        Assert.Equal((true, false), (catalogue.MusicIsMuted, catalogue.FXIsMuted));
    }

    [Fact]
    public void Clicking_a_mute_button_mutes_its_kind_and_clicking_again_unmutes_it()
    {
        var button = new SceneObject("MuteButton").AddComponent<MuteButtonComponent>();
        button.ActiveMute = MuteButtonComponent.MuteType.All;

        // No frame runs between a click and its checks, so OnClick itself must update both the
        // button and the service.
        button.OnClick();
        Assert.Equal((true, true, true), (button.IsMute, SoundManager.IsFXMuted, SoundManager.IsMusicMuted));

        button.OnClick();
        Assert.Equal((false, false, false), (button.IsMute, SoundManager.IsFXMuted, SoundManager.IsMusicMuted));
    }

    [Fact]
    public void An_object_that_appears_plays_its_sound_and_another_as_it_goes()
    {
        var rope = new SceneObject("Rope");
        // The object is inactive before the component is added, so that the fields can be filled
        // in first. On an active object the enable step would run with them still unset.
        rope.SetActive(false);
        var sounds = rope.AddComponent<PlaySoundOnEnable>();
        (sounds.category, sounds.onDisableCategory, sounds.snapshot) = ("Grab", "Music", "Paused");

        rope.SetActive(true);
        // Kept in a local because LastShortSound is replaced by the next sound, the one played on
        // disable.
        var grab = sounds.LastShortSound!;
        Assert.True(grab.IsPlaying);
        // Without an id either Grab clip may be drawn, so only the common start of the name can be
        // checked.
        Assert.StartsWith("Grab", grab.Clip!.Name);
        Assert.Equal("Paused", SoundManager.ActiveSnapshot!.ID);

        rope.SetActive(false);
        var theme = sounds.LastShortSound!;
        Assert.Equal("Theme", theme.Clip!.Name);
        Assert.True(theme.IsPlaying);
        // The sound that started as the rope appeared goes on while it goes away.
        Assert.True(grab.IsPlaying);
        // Short sounds play on the object's own sources: the service lists none of them.
        Assert.Empty(SoundManager.ActiveSounds(SoundType.FX));
        Assert.Empty(SoundManager.ActiveSounds(SoundType.Music));
    }

    [Fact]
    public void A_rope_thrown_again_and_again_plays_on_the_sources_it_already_has()
    {
        // The clips are only 0.1 s long so that each can end within the 20 frames between changes
        // and leave its source free for the next swing.
        catalogue.AudioClips.Add(new AudioClipsCategory([SoundWorld.Identified("Release", seconds: 0.1f)], "Release"));
        catalogue.AudioClips.Add(new AudioClipsCategory([SoundWorld.Identified("Hook", seconds: 0.1f)], "Hook"));
        var rope = new SceneObject("Rope");
        rope.SetActive(false);
        var sounds = rope.AddComponent<PlaySoundOnEnable>();
        (sounds.category, sounds.onDisableCategory) = ("Hook", "Release");

        // A count is never negative, so the final comparison fails if the loop never stores one.
        var objectsBefore = -1;
        for (var swing = 0; swing < 6; swing++)
        {
            rope.SetActive(true);
            sound.World.RunFrames(20);
            rope.SetActive(false);
            sound.World.RunFrames(20);
            // By the end of the second swing both clips have played twice. The four swings that
            // follow must not add a source.
            if (swing == 1) objectsBefore = SceneObject.FindObjectsOfType<AudioSource>().Count;
        }

        Assert.Equal(objectsBefore, SceneObject.FindObjectsOfType<AudioSource>().Count);
        // One for each clip: the two Grab clips the catalogue had as the scene started, Hook and Release.
        Assert.Equal(4, sounds.LastShortSound!.SceneObject.GetComponent<OneShotVoices>()!.SourceCount);
    }

    // The catalogue's short clips have their sources made, silent, as the scene starts (the music
    // plays as a sound of the service): the first play of each takes its own and makes none.
    [Fact]
    public void The_short_clips_of_the_catalogue_have_their_sources_made_as_the_scene_starts()
    {
        // The sources are made when the catalogue starts, which takes a frame, so the count below
        // must come after it.
        sound.World.RunFrames(1);
        var voices = catalogue.GetComponent<OneShotVoices>()!;
        Assert.Equal(2, voices.SourceCount);
        var made = SceneObject.FindObjectsOfType<AudioSource>().Count;

        var rope = new SceneObject("Rope");
        rope.SetActive(false);
        rope.AddComponent<PlaySoundOnEnable>().category = "Grab";
        rope.SetActive(true);

        Assert.True(rope.GetComponent<PlaySoundOnEnable>()!.LastShortSound!.IsPlaying);
        Assert.Equal(2, voices.SourceCount);
        // Counted over the whole scene, so a source made on the rope itself would be noticed too.
        Assert.Equal(made, SceneObject.FindObjectsOfType<AudioSource>().Count);
    }

    [Fact]
    public void Short_sounds_follow_the_mute_state_of_their_kind_and_outlive_their_object()
    {
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        var sounds = effect.AddComponent<PlaySoundOnEnable>();
        sounds.category = "Grab";
        // Muted before the object appears, to show that a short sound takes on the state of its
        // kind as it starts.
        SoundManager.MuteFX();
        effect.SetActive(true);
        var played = sounds.LastShortSound!;
        Assert.True(played.mute);

        SoundManager.UnMuteFX();
        // Short sounds are not in the service's lists, so the check waits a frame for the source
        // to take on the new state.
        sound.World.RunFrames(1);
        Assert.False(played.mute);

        SceneObject.Destroy(effect);
        sound.World.RunFrames(1);
        Assert.False(played.IsDestroyed);
        Assert.True(played.IsPlaying);
        // The clip lasts 1 s, so 1.5 s is enough for it to run out although its object is gone.
        sound.World.Host.AdvanceSeconds(1.5);
        Assert.False(played.IsPlaying);
        // The source belongs to the catalogue's object, which is why destroying the effect does
        // not cut the sound off.
        Assert.Same(catalogue.SceneObject, played.SceneObject);
    }

    [Fact]
    public void A_short_sound_of_an_unknown_group_or_category_plays_nothing_and_warns()
    {
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        var sounds = effect.AddComponent<PlaySoundOnEnable>();
        (sounds.category, sounds.mixerGroup) = ("Grab", "Nope");
        effect.SetActive(true);
        // No disable category is set, so going inactive adds no warning of its own to the two
        // expected below.
        effect.SetActive(false);
        (sounds.category, sounds.mixerGroup) = ("Nope", "");
        effect.SetActive(true);

        Assert.Null(sounds.LastShortSound);
        // Collection checks the count and the order as well: exactly one warning for the group,
        // then one for the category.
        Assert.Collection(sound.Warnings,
            line => Assert.Contains(SoundManagerComponent.INVALID_AUDIO_MIXER_ID_ERROR, line),
            line => Assert.Contains(SoundManagerComponent.INVALID_AUDIO_CLIP_KEY_ERROR, line));
    }

    [Fact]
    public void A_looping_sound_lasts_as_long_as_its_object()
    {
        var holder = new SceneObject("Jukebox");
        holder.SetActive(false);
        var sounds = holder.AddComponent<PlaySoundOnEnable>();
        (sounds.category, sounds.mixerGroup, sounds.loop) = ("Music", "MusicGroup", true);
        holder.SetActive(true);
        // Three times the length of the 1 s clip, so a sound that did not loop would have ended by
        // now.
        sound.World.Host.AdvanceSeconds(3);

        // A looping sound is played through the service and is listed there, unlike the short
        // ones.
        var theme = Assert.Single(SoundManager.ActiveSounds(SoundType.Music));
        Assert.True(theme.AudioSource!.IsPlaying);
        Assert.Same(music, theme.AudioSource.outputGroup);

        SceneObject.Destroy(holder);
        // Destroy is carried out as the frame runs, and the object's going is what stops the loop.
        sound.World.RunFrames(1);
        Assert.True(theme.IsStopped);
        Assert.Empty(SoundManager.ActiveSounds(SoundType.Music));
    }
}
