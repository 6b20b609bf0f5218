/*
 * Plays whole races in a headless game world and checks the countdown, the ghosts, the finish
 * order, the screens and the log. A race test registers ghosts through RaceWorld first, since that
 * writes the level's ghost file, then starts the race and steps frames until a condition on the
 * race manager holds. RunToGo marks the moment from which ghost durations count. The tests also
 * read static state of the game, such as PlayerController.player,
 * GhostReplayHandler2D.recordedObjects and Phantra2D.ghostParent. The later tests call the manager
 * directly, without running a race, for multipliers, weight tables and the library report.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Revenbloom;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Ghosts.Race;

// A race on level 1 against ghosts whose arrival times the test chooses.
public sealed class RaceGhostsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own world
    /// and ghost library, and Dispose takes them down before the next case of this class.
    /// </summary>
    private readonly RaceWorld race = new();

    public void Dispose() => race.Dispose();

    private RaceGhostsManager Race => race.Race;

    private TestWorld World => race.World;

    private string FinishList => race.Screens.RacePlayerFinishedText!.text;

    // Runs until the countdown says "GO" and the ghosts start.
    private void RunToGo() => World.RunUntil(() => Race.racing, maxFrames: 600);

    [Fact]
    public void The_countdown_says_3_2_1_GO_half_a_second_apart_and_the_player_comes_at_GO()
    {
        // One ghost for each of the five points, so whichever point the player draws, the other
        // four have an opponent. Nine seconds keep the arrivals out of the stretch watched here.
        race.AddGhostsOnEveryOtherPoint(9, 9, 9, 9, 9);
        race.StartRace();
        // The first frame that shows "3" is the zero for the times below.
        World.RunUntil(() => Race.countText?.text == "3", maxFrames: 120);
        var label = Race.countText!;
        var texts = new List<(double Time, string Text)>();
        var last = "3";
        var setUp = Time.ScaledTime;
        World.Host.RunUntil(() =>
        {
            // The assignment inside the tuple also moves last on, so each text is noted once, with
            // the time of the first frame that shows it.
            if (label.text != last) texts.Add((Time.ScaledTime - setUp, last = label.text));
            return texts.Count == 3 && TestWorld.Find("Spawn") is null && TestWorld.Find("Spawn1") is null;
        }, maxFrames: 300);

        Assert.Equal(["2", "1", "GO"], texts.Select(entry => entry.Text));
        // The race waits half a second after the build, then each step half a second more.
        Assert.Equal(1.0, texts[0].Time, 0.04);
        // The tolerance of 0.04 s is a little over two frames at 60 frames a second, as a text can
        // only change on a frame.
        Assert.Equal(1.5, texts[1].Time, 0.04);
        Assert.Equal(2.0, texts[2].Time, 0.04);
        Assert.NotNull(PlayerController.player);
        // Five ghosts were registered, but the one at the player's own point does not race.
        Assert.Equal(4, GhostReplayHandler2D.recordedObjects.Count);
    }

    // Each number grows the countdown's panel by a fifth and shrinks it back, 0.2 s each way, and
    // the panel ends each bounce on exactly its own scale.
    [Fact]
    public void Each_number_of_the_countdown_bounces_its_panel_and_puts_it_back_at_its_scale()
    {
        race.AddGhostsOnEveryOtherPoint(9, 9, 9, 9, 9);
        race.StartRace();
        World.RunUntil(() => Race.countText?.text == "3", maxFrames: 120);
        var label = Race.countText!;
        // The bounce scales the label's grandparent, not the label itself, so that is the
        // transform to sample.
        var panel = label.Transform.Parent!.Parent!;
        var rest = panel.LocalScale.X;
        var bounces = new List<(string Text, float Peak, int Frames, float End)>();
        var text = "3";
        var frames = 0;
        var peak = rest;
        var before = rest;
        World.Host.RunUntil(() =>
        {
            var scale = panel.LocalScale;
            Assert.Equal(scale.X, scale.Y);
            Assert.Equal(scale.X, scale.Z);
            // A new text closes the bounce of the one before it. Its end is the scale of the
            // previous frame, because this frame's scale may already belong to the new number. "3"
            // is left out, as sampling starts with it already on show.
            if (label.text != text)
            {
                if (text != "3") bounces.Add((text, peak, frames, before));
                (text, frames, peak) = (label.text, 0, rest);
            }
            // The exact comparison works only because a bounce ends on the very scale it started
            // from. A tiny remainder would count each later frame as bouncing, and the wait below
            // would not end before its frame limit.
            if (scale.X != rest) frames++;
            peak = Math.Max(peak, scale.X);
            before = scale.X;
            // No text follows "GO" to close its bounce, so the run ends once the scale has left
            // its rest and come back. Without frames > 0 it could end on the frame where "GO"
            // appears, before the panel has moved.
            return text == "GO" && frames > 0 && scale.X == rest;
        }, maxFrames: 300);
        // The bounce of "GO" is added by hand, since the callback stores a bounce only when the
        // text changes.
        bounces.Add((text, peak, frames, panel.LocalScale.X));

        Assert.Equal(["2", "1", "GO"], bounces.Select(bounce => bounce.Text));
        foreach (var bounce in bounces)
        {
            Assert.Equal(rest * RaceGhostsManager.BounceScale, bounce.Peak, 0.001f);
            // Twice 0.2 s at 60 frames a second, give or take the frame each way starts on.
            Assert.InRange(bounce.Frames, 22, 26);
            Assert.Equal(rest, bounce.End);
        }
    }

    [Fact]
    public void The_player_finishing_second_is_listed_between_the_ghosts_and_placed_second_on_the_podium()
    {
        // The finish slows the game down for a second: the others arrive within it, before the end screen.
        race.AddGhost(1, 1f, "ninja");
        race.AddGhost(2, 1.1f, "pirate");
        race.AddGhost(3, 1.15f, "robot");
        race.AddGhost(4, 1.2f, "viking");
        // With the player on point 0, the ghosts on points 1 to 4 all race, so the names in the
        // list are known beforehand.
        race.StartRace(playerPoint: 0);
        RunToGo();
        var go = Time.ScaledTime;
        // The list's board of the race screen shows once someone has finished.
        Assert.Null(Engine.Scene.SceneObject.Find("UI/InGameCanvas/RaceFinishBoard"));

        World.RunUntil(() => Race.finished == 1, maxFrames: 200);
        Assert.NotNull(Engine.Scene.SceneObject.Find("UI/InGameCanvas/RaceFinishBoard/RacePlayerFinishedText"));
        Assert.Equal(1f, Time.ScaledTime - go, 0.05f);
        // Called as soon as the first ghost is in at 1 s and before the next is due at 1.1 s,
        // which makes the player second.
        PlayerController.player!.Finish(null, false);
        // The 900 frames leave room for the slowed game time, in which the last 0.2 s of arrivals
        // take longer to pass.
        World.RunUntil(() => Race.finished == 5, maxFrames: 900);

        Assert.Equal(0, Race.playerSpawnPoint);
        Assert.Equal("ninja: 1\nMe: 2\npirate: 3\nrobot: 4\nviking: 5\n", FinishList);
        Assert.Equal(2, Race.myRank);
        Assert.Equal(5, Race.podium.Count);
        Assert.Equal("2nd", race.Screens.levelClearedText!.text);
    }

    // The board's text of each arrival is made at "GO": once the board shows, a ghost's arrival in its
    // frame allocates nothing.
    [Fact]
    public void Ghosts_arriving_once_the_board_shows_allocate_nothing()
    {
        race.AddGhost(1, 1f, "ninja");
        race.AddGhost(2, 1.2f, "pirate");
        race.AddGhost(3, 1.4f, "robot");
        race.AddGhost(4, 1.6f, "viking");
        race.StartRace(playerPoint: 0);
        RunToGo();
        // The first arrival is let through unmeasured, because it is the one that brings up the
        // board.
        World.RunUntil(() => Race.finished == 1, maxFrames: 200);

        // OnFinish is called directly, so the span holds two arrivals and no other work of a
        // frame. The counter covers this thread alone, so what workers allocate does not blur it.
        // Opponents are ordered by duration, so after "ninja" at index 0 come "pirate" at 1 and
        // "robot" at 2.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Race.OnFinish(Race.opponentsIds[1]);
        Race.OnFinish(Race.opponentsIds[2]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("ninja: 1\npirate: 2\nrobot: 3\n", FinishList);
    }

    [Fact]
    public void A_player_still_racing_when_the_last_ghost_arrives_is_finished_last()
    {
        race.AddGhostsOnEveryOtherPoint(1, 1.2f, 1.4f, 1.6f, 1.8f);
        race.StartRace();
        RunToGo();

        // Nobody finishes the player here. The count reaches 5 only if the race itself adds the
        // player after the four ghosts, the last of which is due at 1.8 s or sooner.
        World.RunUntil(() => Race.finished == 5, maxFrames: 300);

        Assert.True(PlayerController.player!.finished);
        Assert.Equal(5, Race.myRank);
        Assert.EndsWith("Me: 5\n", FinishList);
        Assert.Equal("5th", race.Screens.levelClearedText!.text);
    }

    [Fact]
    public void A_stopped_race_hears_no_more_arrivals_and_a_new_race_is_not_touched_by_the_old_timers()
    {
        // The times are chosen so that old arrivals would show. The first race runs 0.5 s past
        // "GO" and the second 1.2 s from its start, 1.7 s together, which is past the 1.5 s at
        // which the old ghosts were due. The second race is still in its countdown by then, so an
        // arrival counted could only come from the first.
        race.AddGhostsOnEveryOtherPoint(1.5f, 1.5f, 1.5f, 1.5f, 1.5f);
        race.StartRace();
        RunToGo();
        World.RunSeconds(0.5);

        Race.StopRace();
        // A stopped race is recognised by the key ".", with the finish list hidden and no ghost
        // left in replay.
        Assert.Equal(".", Race.currentRaceKey);
        Assert.False(race.Screens.RacePlayerFinishedText!.SceneObject.ActiveSelf);
        Assert.Empty(GhostReplayHandler2D.recordedObjects);
        race.StartRace();
        World.RunSeconds(1.2);

        Assert.Equal(0, Race.finished);
    }

    [Fact]
    public void Going_home_mid_race_stops_every_ghost_and_takes_them_off_the_screen()
    {
        race.AddGhostsOnEveryOtherPoint(3, 3, 3, 3, 3);
        race.StartRace(playerPoint: 0);
        RunToGo();
        World.RunSeconds(0.5);
        // Checked before leaving, so that the zero below means the ghosts went away and not that
        // they never showed.
        Assert.Equal(4, ShownGhosts());

        World.Hub.GoHome();
        // Together with the 0.5 s before, this passes the 3 s at which the ghosts would have
        // arrived, so a timer still running would raise finished above 0.
        World.RunSeconds(3);

        Assert.False(Race.racing);
        Assert.Empty(GhostReplayHandler2D.recordedObjects);
        Assert.Equal(0, ShownGhosts());
        Assert.Equal(0, Race.finished);
    }

    // The ghosts are copied while the countdown runs: "GO" makes no ghost object, only shows them,
    // and they play from there as ghosts copied at "GO" would.
    [Fact]
    public void The_ghosts_are_copied_during_the_countdown_and_GO_only_starts_them()
    {
        race.AddGhostsOnEveryOtherPoint(3, 3, 3, 3, 3);
        race.StartRace(playerPoint: 0);
        RunToGhostFilesDecoded();
        var beforeGo = new List<SceneObject>();
        // The list is taken anew on each frame until the race is on, so it ends up holding the
        // objects of the last frame before "GO".
        World.RunUntil(() =>
        {
            if (Race.racing) return true;
            beforeGo = GhostObjects();
            return false;
        }, maxFrames: 600);

        // Every copy is there before "GO", hidden until then.
        Assert.Equal(4, GhostReplayHandler2D.recordedObjects.Count);
        // The same objects in the same order mean that "GO" neither made nor replaced a ghost.
        Assert.Equal(beforeGo, GhostObjects());
        Assert.Equal(4, ShownGhosts());
        var go = Time.ScaledTime;
        // One second is 50 samples of 0.02 s, so each ghost should stand near x = 50 * 0.05 = 2.5.
        // The tolerance of 0.1 is two samples.
        World.RunSeconds(1);
        var shown = GhostObjects().Where(ghost => ghost.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        // Each moves right 0.05 a sample, a sample each 0.02 s of the race.
        foreach (var ghost in shown) Assert.Equal((Time.ScaledTime - go) / 0.02f * 0.05f, ghost.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void Going_home_during_the_countdown_takes_the_ghosts_copied_so_far_with_it()
    {
        race.AddGhostsOnEveryOtherPoint(3, 3, 3, 3, 3);
        race.StartRace(playerPoint: 0);
        RunToGhostFilesDecoded();
        // Stops halfway, with two of the four ghosts copied, which is the state that leaving has
        // to clean up.
        World.RunUntil(() => GhostReplayHandler2D.recordedObjects.Count == 2, maxFrames: 600);
        Assert.False(Race.racing);
        // A copy of a ghost of one part is one object.
        var cached = GhostObjects().Count - 2;

        World.Hub.GoHome();
        World.RunSeconds(3);

        Assert.Empty(GhostReplayHandler2D.recordedObjects);
        // The two copies are gone while the hidden templates stay for the next race.
        Assert.Equal(cached, GhostObjects().Count);
        Assert.Equal(0, ShownGhosts());
        // A second race shows exactly four ghosts. Copies left over from the abandoned countdown
        // would make it more.
        race.StartRace(playerPoint: 1);
        RunToGo();
        Assert.Equal(4, ShownGhosts());
        Assert.Equal(4, GhostReplayHandler2D.recordedObjects.Count);
    }

    // Until the countdown starts with the ghost files handed to workers, then until those have decoded
    // them: headless frames would outrun the workers, and the ghosts not decoded by "GO" are copied then.
    private void RunToGhostFilesDecoded()
    {
        World.RunUntil(() => Race.loadedReplays, maxFrames: 600);
        // Blocks without running frames, so game time stands still while the workers decode. The
        // 30 s are real time and end the wait if a worker hangs.
        Assert.True(SpinWait.SpinUntil(() => GhostDataHandler2D.ReadsAheadDone, TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Counts hidden objects too, cached templates included, but not destroyed ones. ShownGhosts is
    /// the count to use for what is on the screen.
    /// </summary>
    private static List<SceneObject> GhostObjects() => Phantra2D.ghostParent!.Transform.Children.Where(child => !child.SceneObject.IsDestroyed).Select(child => child.SceneObject).ToList();

    // The spawn points go half a second after "GO": a player who leaves at "GO" and races again at
    // once still sees the new race's spawn points, the countdown on his own, until its "GO".
    [Fact]
    public void A_race_left_at_GO_leaves_the_next_race_its_spawn_points()
    {
        race.AddGhostsOnEveryOtherPoint(3, 3, 3, 3, 3);
        race.StartRace(playerPoint: 0);
        RunToGo();
        // The 5 frames here and the 10 after the taps are a quarter of a second at 60 frames a
        // second, so the new race starts while the old one's half-second removal of its spawn
        // points is still pending.
        World.RunFrames(5);
        World.Tap("UI/InGameCanvas/PauseButton");
        World.Tap("UI/PauseCanvas/Panel/HomeButton");
        World.RunFrames(10);

        // Kept to tell the old race's label from the new one, since the old one may rightly be
        // hidden.
        var left = Race.countText;
        race.StartRace(playerPoint: 3);
        var hidden = false;
        World.RunUntil(() =>
        {
            // Once set, hidden stays set, so a single frame with the new label inactive is enough
            // to fail the test.
            hidden |= Race.countText is { IsDestroyed: false } label && label != left && !label.SceneObject.ActiveInHierarchy;
            return Race.racing;
        });

        Assert.False(hidden, "the spawn points of the new race were hidden during its countdown");
        Assert.NotNull(PlayerController.player);
    }

    // Ghost objects shown under the front end's ghost parent (the hidden ones are the cached templates).
    private static int ShownGhosts() => Phantra2D.ghostParent!.Transform.Children.Count(child => child.SceneObject.ActiveSelf);

    [Fact]
    public void A_corrupt_ghost_file_is_logged_and_the_race_goes_on_without_that_ghost()
    {
        race.AddGhost(1, 1f);
        // A valid recording cut off after 40 bytes, so decoding fails on the data and not on
        // finding the file.
        race.AddGhost(2, 1.2f, bytes: RaceWorld.GhostBytes("cut", 2f)[..40]);
        race.AddGhost(3, 1.3f);
        race.AddGhost(4, 1.4f);
        race.StartRace(playerPoint: 0);
        RunToGo();
        World.RunUntil(() => PlayerController.player?.finished == true, maxFrames: 300);

        Assert.Contains(World.Logged(LogLevel.Error), line => line.StartsWith("Deserialization failed - eC12 : "));
        Assert.Contains(World.Logged(LogLevel.Error), line => line.Contains("ghost2_Beginner") && line.Contains("stays out of the race: "));
        Assert.Equal([1, 3, 4], Race.opponentsSaves.Select(save => save.spawnPoint));
        // The count includes the player: three ghosts and the player make 4, which is also the
        // rank of a player who comes last.
        Assert.Equal(3, Race.finished - 1);
        Assert.Equal(4, Race.myRank);
    }

    /// <summary>
    /// The cases fail at successive steps: the file is not JSON, the ghost's entry is not Base64,
    /// and the file has no entry under the ghost's name. Each has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("not json", "ghost file Ghosts/0.json cannot be read, so ghost1_Beginner stays out of the race: Cannot read Ghosts/0.json: it holds no JSON document.")]
    [InlineData("[{\"ghost1_Beginner\":\"*not base64*\"}]", "ghost ghost1_Beginner in Ghosts/0.json is not Base64 and stays out of the race: ")]
    [InlineData("[{\"someone_else\":\"AAAA\"}]", "ghost file Ghosts/0.json holds no ghost ghost1_Beginner, which stays out of the race")]
    public void An_unreadable_race_ghost_file_is_logged_as_an_error_with_its_cause(string levelFile, string cause)
    {
        race.AddGhost(1, 1f);
        // Has to come after AddGhost, which writes a valid file to the same path.
        race.WritePackaged(RaceWorld.LevelFile, System.Text.Encoding.UTF8.GetBytes(levelFile));
        race.StartRace(playerPoint: 0);
        RunToGo();

        Assert.Contains(World.Logged(LogLevel.Error), line => line.Contains(cause));
        Assert.Empty(Race.opponentsSaves);
    }

    [Fact]
    public void A_spawn_point_without_a_ghost_is_logged_and_the_race_starts_without_it()
    {
        race.AddGhost(1, 1f);
        race.AddGhost(2, 1f);
        race.StartRace(playerPoint: 0);

        RunToGo();

        // Points 1 and 2 have ghosts and the player stands on 0, so 3 and 4 are the ones reported,
        // each with its own line.
        Assert.Contains("Could not load save for level 0 at spawnpoint 3", World.Logged(LogLevel.Error));
        Assert.Contains("Could not load save for level 0 at spawnpoint 4", World.Logged(LogLevel.Error));
        Assert.Equal(2, Race.opponentsSaves.Count);
        Assert.NotNull(PlayerController.player);
    }

    [Fact]
    public void Ghost_data_that_cannot_be_fetched_still_lets_the_race_start()
    {
        race.AddGhostsOnEveryOtherPoint(1, 1, 1, 1, 1);
        // The saves stay registered but now name a file that does not exist, so the failure lies
        // in the fetching and not in a missing save.
        foreach (var save in race.Saver.saves[0][GhostDifficulty.Beginner]) save.path = "Ghosts/absent.json";

        race.StartRace();
        RunToGo();

        Assert.Empty(Race.opponentsSaves);
        Assert.NotNull(PlayerController.player);
    }

    [Fact]
    public void Opponents_race_in_the_order_of_their_durations()
    {
        race.AddGhostsOnEveryOtherPoint(4, 2, 5, 1, 3);
        race.StartRace();

        RunToGo();

        // The player's point is random, so which four durations race is not known. The list is
        // compared with its own sorted copy instead: with the player on point 0, 2, 5, 1, 3 must
        // become 1, 2, 3, 5.
        Assert.Equal(Race.opponentsSaves.Select(save => save.duration).Order(), Race.opponentsSaves.Select(save => save.duration));
        Assert.Equal(Race.opponentsIds.Count, Race.opponentsSaves.Count);
    }

    [Fact]
    public void In_record_mode_the_race_stays_out_of_the_way()
    {
        race.Saver.saveReplay = true;
        race.Saver.spawnPointToSave = 3;
        var label = new SceneObject("Label").AddComponent<TextRenderer>();
        var spawned = 0;

        // In record mode Init returns the point being recorded instead of drawing one.
        Assert.Equal(3, Race.Init(0));
        Race.SetupStartingUI(default, label);
        Race.StartRace(() => spawned++);
        Race.PlayerFinished();

        // No frame has run since StartRace, so the callback was called at once, without a
        // countdown.
        Assert.Equal(1, spawned);
        Assert.Equal("", label.text);
        Assert.Equal(-1, Race.myRank);
        Assert.Equal(0, Race.finished);
    }

    [Fact]
    public void The_medal_multiplier_offers_each_next_one_up_to_the_last_until_reset()
    {
        Race.rewardedMultipliers = [2, 3, 5];
        var offered = new List<int>();
        // The index starts at -1, so the first step offers entry 0. Four steps over three entries
        // show that the fourth stays on the last.
        for (var i = 0; i < 4; i++)
        {
            Race.IncrementRewardedMultiplier();
            offered.Add(Race.GetRewardedMultiplier());
        }

        Assert.Equal([2, 3, 5, 5], offered);
        Race.ResetRewardedMultiplier();
        Assert.Equal(-1, Race.GetRewardedMultiplierIndex());
        // The fallback 99 differs from -1, so reading -1 shows that the reset also wrote to the
        // cache.
        Assert.Equal(-1, DataCache.GetValue(RaceGhostsManager.CurrentRewardedMultiplierKey, 99)!.AsInt);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_double_medals_button_does_nothing()
    {
        Race.rewardedMultipliers = [2];
        Race.IncrementRewardedMultiplier();

        Race.x2Medals(new SceneObject("Button").Transform);
        // Three seconds give a delayed reward time to turn up. The offer also has to stay at index
        // 0, not used up by the press.
        World.RunSeconds(3);

        Assert.Equal(0, World.Hub.achievementManager!.GetNbMedalsNoPromise());
        Assert.Equal(0, Race.GetRewardedMultiplierIndex());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(399, 1)]
    [InlineData(400, 2)]
    [InlineData(599, 2)]
    [InlineData(600, 3)]
    [InlineData(5000, 3)]
    public void The_weight_table_follows_the_medal_count_by_steps_of_the_threshold(int medals, int table)
    {
        // Each table holds its own index as the Beginner weight, so the weights returned tell
        // which table was picked.
        Race.difficultiesWeightList = Enumerable.Range(0, 4).Select(i => new Dictionary<GhostDifficulty, int> { [GhostDifficulty.Beginner] = i }).ToList();
        World.Hub.achievementManager!.lastSavedMedals = medals;

        var weights = Race.GetWeightFromMedals();

        Assert.Equal(table, weights[GhostDifficulty.Beginner]);
        Assert.Contains($"GetWeightFromMedals: sub: {table} - index: {table} - length: 4", World.Logged(LogLevel.Log));
    }

    [Fact]
    public void Weight_tables_get_every_difficulty_and_lose_any()
    {
        // One table covers the cases: Good keeps its 3, the negative Pro becomes 1, the missing
        // Beginner and Amateur are added with 1, and Any is removed. The list's own table is
        // changed, as the check reads it back from there.
        Race.difficultiesWeightList = [new() { [GhostDifficulty.Good] = 3, [GhostDifficulty.Pro] = -2, [GhostDifficulty.Any] = 5 }];

        Race.NormalizeWeightTables();

        Assert.Equal(
            new Dictionary<GhostDifficulty, int> { [GhostDifficulty.Beginner] = 1, [GhostDifficulty.Amateur] = 1, [GhostDifficulty.Good] = 3, [GhostDifficulty.Pro] = 1 },
            Race.difficultiesWeightList[0]);
    }

    [Fact]
    public void The_library_report_names_what_is_missing_and_says_valid_when_nothing_is()
    {
        // Four durations fill points 0 to 3, so point 4 is the gap the report has to name.
        race.AddGhostsOnEveryOtherPoint(1, 1, 1, 1);
        Assert.False(Race.CheckIfValidGhostsRecorded());
        Assert.StartsWith(
            "Level 0:\n|--> Beginner:\n       |---> Spawn Point4: Missing\n|-->Amateur: Missing\n|-->Good: Missing\n|-->Pro: Missing\nLevel 1: Missing\n",
            Race.notValidGhostsRecordedText);

        // A library is valid with five levels, four difficulties in each and a save for each of
        // five points. TryAdd keeps the entry level 0 already has, and the next line replaces its
        // incomplete Beginner list.
        foreach (var level in Enumerable.Range(0, 5))
        {
            foreach (var difficulty in new[] { GhostDifficulty.Beginner, GhostDifficulty.Amateur, GhostDifficulty.Good, GhostDifficulty.Pro })
            {
                race.Saver.saves.TryAdd(level, new());
                race.Saver.saves[level][difficulty] = Enumerable.Range(0, 5).Select(point => new GhostSave { spawnPoint = point }).ToList();
            }
        }

        Assert.True(Race.CheckIfValidGhostsRecorded());
        Assert.Equal("Valid !", Race.notValidGhostsRecordedText);
        Assert.False(Race.CheckIfValidGhostsRecordedFalse());
    }
}
