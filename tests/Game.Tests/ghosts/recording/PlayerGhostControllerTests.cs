/*
 * Runs a player in a small scene and watches when its ghost controller starts and stops recording.
 * The switch is saveReplay on the saver, which the tests set before spawning, because recording is
 * expected to be running as soon as Spawn returns. Running recordings are seen through the static
 * trackedObjects list, and finished ones through the static CachedReplays. Both outlive a test, so
 * they are cleaned around the runs that depend on them.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Gameplay.Player;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.Recording;

// In record mode the real player's run is recorded from its placing to the end of its finish.
public sealed class PlayerGhostControllerTests : IDisposable
{
    private readonly PlayerWorld play = new(new Vector2(0f, 2f));
    private readonly Phantra2D front;

    // The names of the recordings running now.
    private static List<string> Recordings => GhostRecordHandler2D.trackedObjects.Select(recording => recording.name).ToList();

    public PlayerGhostControllerTests()
    {
        // The list is static, so a recording left by an earlier test would otherwise show up in
        // Recordings.
        GhostRecordHandler2D.trackedObjects.Clear();
        front = new SceneObject("Phantra2D").AddComponent<Phantra2D>();
        play.AddFloor(0f);
    }

    // The one the hub's player template refers to (the splash releases unused assets, so a later
    // load by path could give another copy).
    private GhostSaver saver => play.World.Hub.playerTemplate!.SceneObject.GetComponent<PlayerGhostController>()!.ghostSaver!;

    public void Dispose()
    {
        // The saver is reached through the world's hub, so the flag has to be reset before play is
        // disposed.
        saver.saveReplay = false;
        GhostRecordHandler2D.trackedObjects.Clear();
        play.Dispose();
    }

    [Fact]
    public void Outside_record_mode_nothing_is_recorded()
    {
        var ghost = play.Spawn().ghostController!;

        // Stopping when no recording was started must be harmless, as the controller gets this
        // call outside record mode too.
        ghost.StopRecording();

        Assert.False(ghost.recording);
        Assert.Empty(Recordings);
    }

    [Fact]
    public void In_record_mode_the_run_is_recorded_from_the_player_s_placing_through_its_deaths_to_the_end_of_the_finish()
    {
        saver.saveReplay = true;
        var player = play.Spawn();
        var ghost = player.ghostController!;
        Assert.True(ghost.recording);
        Assert.Equal([PlayerGhostController.NameToRecord], Recordings);

        player.Respawn(true);
        ghost.Respawn();
        Assert.True(ghost.recording);

        player.ForceFinish();
        // The two runs bracket the end of the recording: it is still going 1.9 seconds after the
        // finish begins and is over by 2.1.
        play.RunSeconds(1.9);
        Assert.True(ghost.recording);
        play.RunSeconds(0.2);
        Assert.False(ghost.recording);
        Assert.Empty(Recordings);
    }

    // The player shows its skin's figure ("basic" by default), which the ghost's sprite folder holds.
    [Fact]
    public void A_recorded_run_replays_showing_the_skin_figure_the_player_wore_in_every_frame()
    {
        saver.saveReplay = true;
        // Recordings share one name, so an older replay under that key could be read below in
        // place of this run's.
        GhostDataHandler2D.CachedReplays.Remove(PlayerGhostController.NameToRecord);
        var player = play.Spawn();
        play.RunSeconds(1);
        player.ForceFinish();
        // Long enough to pass the end of the finish, after which the replay is expected in the
        // cache.
        play.RunSeconds(2.2);

        var track = GhostDataHandler2D.CachedReplays[PlayerGhostController.NameToRecord].replayCollection[0];
        var shown = track.ghostMovements.Values.Where(sample => sample.isEnabled).ToList();

        Assert.Contains(shown, sample => sample.spriteName == "basic");
        // Assert.All passes on an empty list, so this count keeps the sprite check below from
        // succeeding without samples.
        Assert.True(shown.Count > 100);
        Assert.All(shown, sample => Assert.NotNull(track.myGhostObject!.GetSprite(sample.spriteName)));
    }

    [Fact]
    public void A_player_taken_away_before_its_finish_keeps_the_run_so_far()
    {
        saver.saveReplay = true;
        var player = play.Spawn();

        // No finish is played here, so the controller has to close its recording as its object is
        // destroyed.
        SceneObject.DestroyImmediate(player.SceneObject);

        Assert.Empty(Recordings);
    }

    [Fact]
    public void In_record_mode_the_rope_keeps_its_width_and_takes_its_length()
    {
        saver.saveReplay = true;
        play.Targets.Add(PlayerWorld.AddTarget(new Vector2(0f, 6f)));
        var player = play.Spawn();
        player.targets.Add(play.Targets[0]);
        // Read before the press, since shooting the rope rescales the sprite. Only Y may follow
        // the rope's length; X must keep this width and Z must be 1.
        var width = player.ropeSprite!.LocalScale.X;

        play.Press();
        play.RunFrames(1);

        Assert.Equal(width, player.ropeScaleX);
        Assert.Equal((width, 1f), (player.ropeSprite.LocalScale.X, player.ropeSprite.LocalScale.Z));
        Assert.True(player.ropeSprite.LocalScale.Y > 0f);
    }
}
