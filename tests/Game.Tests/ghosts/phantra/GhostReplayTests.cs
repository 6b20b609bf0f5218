/*
 * Checks the Phantra2D front end for sprites: sampling, saving to a file and reading back,
 * playing, pausing and finishing. SaveRun records a walking body for a number of frames and saves
 * it under one name, which loadReplay can then open as often as a test needs. TrackOver and Table
 * build replay tracks by hand, so the choice of sample can be tested without a clock. The ids of
 * finished replays arrive through the Phantra2D.OnFinished event and are collected in one list,
 * whose order several tests rely on.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

public sealed class GhostReplayTests : IDisposable
{
    private readonly GhostWorld world = new();
    private readonly List<string> finished = new();

    /// <summary>
    /// The event belongs to the type, not to one front end, so each test instance subscribes its
    /// own list and must unsubscribe it in Dispose.
    /// </summary>
    public GhostReplayTests() => Phantra2D.OnFinished += finished.Add;

    public void Dispose()
    {
        // Naming the same method on the same list gives an equal delegate, so this removes the
        // handler added in the constructor. Left subscribed, the list would go on receiving ids
        // from later tests.
        Phantra2D.OnFinished -= finished.Add;
        world.Dispose();
    }

    private Phantra2D Front => world.Front;

    // Moves its object one unit right per physics step and turns its sprite at 0.1 s.
    private sealed class Walker : Component
    {
        /// <summary>
        /// Left null, the sprite stays as it is, which is how SaveRun uses the walker.
        /// </summary>
        public Sprite? second;

        protected override void OnPhysicsStep()
        {
            Transform.Position += Vector3.UnitX;
            if (Time.PhysicsTime > 0.1f && second is not null) GetComponent<SpriteRenderer>()!.sprite = second;
        }
    }

    [Fact]
    public void A_recorded_run_saved_and_read_back_replays_the_same_samples()
    {
        var body = world.Recordable(GhostWorld.BodyId, new Vector3(0, 5, 0));
        body.spriteRender!.flipX = true;
        body.SceneObject.AddComponent<Walker>().second = Quillo.Engine.Resources.Resources.Load<Sprite>(Ghostable2D.SpritesFolder(GhostWorld.BodyId) + "/t");
        var hat = world.Recordable(GhostWorld.HatId, new Vector3(0, 6, 0));
        hat.Transform.LocalScale = new Vector3(2, 2, 1);

        Front.startRecording([body, hat], "run");
        world.Host.RunFrames(10);
        Front.stopRecording("run");
        // The save blocks because the file is read back right afterwards.
        Front.saveRecordingFromCache("run", blocking: true, "saved");

        var recorded = GhostDataHandler2D.SaveCache["run"];
        var read = GhostDataHandler2D.LoadGhost("saved");
        Assert.Equal(2, read.replayCollection.Count);
        for (var i = 0; i < 2; i++)
        {
            // Keys and samples are compared pair by pair, so times, placements, sprite names and
            // flips must all survive the file unchanged. Tracks keep the order in which the
            // objects were passed: body first, then hat.
            Assert.Equal(recorded.recordCollection[i].ghostMovements, read.replayCollection[i].ghostMovements);
        }
        var bodyTrack = recorded.recordCollection[0].ghostMovements;
        // One sample at the start and one for each of the ten steps.
        Assert.Equal(11, bodyTrack.Count);
        Assert.Equal(0f, bodyTrack.GetAt(0).Key);
        // The recorder samples each step before the walker moves.
        Assert.Equal(new Vector3(9, 5, 0), bodyTrack.GetAt(10).Value.position);
        Assert.Equal("t", bodyTrack.GetAt(10).Value.spriteName);
        Assert.True(bodyTrack.GetAt(10).Value.flipX);
        Assert.Equal(new Vector3(2, 2, 1), recorded.recordCollection[1].ghostMovements.GetAt(0).Value.scale);

        var id = Front.loadReplay("saved");
        Front.startReplaying(id);
        var ghost = GhostReplayHandler2D.recordedObjects.Single().replayCollection[0];
        world.Host.RunFrames(7);

        Assert.True(ghost.ghostObject!.ActiveSelf);
        // Seven steps in, give or take the rounding of the clocks: the sample of step 7 or 6.
        Assert.InRange(ghost.ghostObject.Transform.Position.X, 5f, 6f);
        Assert.Equal(5f, ghost.ghostObject.Transform.Position.Y);
        Assert.Equal("t", ghost.mySprite!.sprite!.Name);
        Assert.True(ghost.mySprite.flipX);
    }

    /// <summary>
    /// The keys are 0, 0.1 and 0.3, and x is ten times the key. At 0.29 the greatest key not after
    /// it is 0.1, so x is 1: samples are held, not blended.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.10f, 1f)]
    [InlineData(0.29f, 1f)]
    [InlineData(0.30f, 3f)]
    public void The_sample_shown_is_the_one_of_the_greatest_key_not_after_the_time(float elapsed, float expectedX)
    {
        var track = TrackOver(0f, 0.1f, 0.3f);

        Assert.True(track.MoveToNext(elapsed));

        Assert.Equal(expectedX, track.ghostObject!.Transform.Position.X);
    }

    [Fact]
    public void A_track_has_ended_once_its_time_passes_its_last_key()
    {
        var track = TrackOver(0f, 0.1f, 0.3f);

        Assert.True(track.MoveToNext(0.3f));
        Assert.False(track.MoveToNext(0.3001f));
        Assert.Equal(0.3f, track.GetDuration());
        // Passing the end returns false but leaves the ghost at its last sample, x = 3.
        Assert.Equal(3f, track.ghostObject!.Transform.Position.X);
    }

    [Fact]
    public void A_replay_track_made_from_any_table_sorts_its_keys()
    {
        var table = Table(0.3f, 0f, 0.1f);

        // The second argument is the start time. At clock time 1.2 the track is 0.2 s in, so it
        // shows the sample of key 0.1 at x = 1. Finding a sample relies on sorted keys, and the
        // table here is given out of order.
        var track = new GhostReplayStruct2D(table, 1f, Ghostable2D.InstantiateSavedSprites(GhostWorld.BodyId, []));

        Assert.Equal([0f, 0.1f, 0.3f], track.timeSteps);
        Assert.True(track.MoveToNext(1.2f));
        Assert.Equal(1f, track.ghostObject!.Transform.Position.X);
    }

    [Fact]
    public void A_sample_naming_a_sprite_the_folder_lacks_shows_no_sprite()
    {
        var table = Table(0f);
        table[0f] = table[0f] with { spriteName = "unknown" };
        var track = new GhostReplayStruct2D("t", table, Ghostable2D.InstantiateSavedSprites(GhostWorld.BodyId, []));
        Assert.NotNull(track.mySprite!.sprite);

        // Sprites are found by name when a sample is shown. An unknown name clears the sprite and
        // does not keep the earlier one.
        track.MoveToNext(0f);

        Assert.Null(track.mySprite.sprite);
    }

    [Fact]
    public void A_recording_stopped_at_once_has_one_sample_and_ends_when_the_game_clock_passes_its_start()
    {
        var body = world.Recordable(GhostWorld.BodyId, Vector3.Zero);
        Front.startRecording(body, "short");
        Front.stopRecording("short");
        // Starting takes a sample at key 0 and no step follows, so the track's duration is 0 and
        // the first frame of the replay already passes its end.
        Assert.Equal(0f, Assert.Single(GhostDataHandler2D.SaveCache["short"].recordCollection[0].ghostMovements).Key);

        var id = Front.loadReplay("short");
        Front.startReplaying(id);
        world.Host.RunFrame();

        Assert.Equal([id], finished);
        Assert.False(Front.isReplaying(id));
    }

    [Fact]
    public void Replays_ending_in_one_frame_are_all_finished_in_list_order_and_the_others_stay()
    {
        // The short run lasts 0.04 s and the long one 0.4 s, so the long replay is still playing
        // when both short ones end within the ten frames allowed.
        SaveRun("short", frames: 2);
        SaveRun("long", frames: 20);
        var first = Front.loadReplay("short");
        var stays = Front.loadReplay("long");
        var second = Front.loadReplay("short");
        foreach (var id in new[] { first, stays, second }) Front.startReplaying(id);
        // Fetched now because the finished replay leaves recordedObjects, after which index 0
        // would be another one.
        var ghostOfFirst = GhostReplayHandler2D.recordedObjects[0].replayCollection[0].ghostObject!;

        world.Host.RunUntil(() => finished.Count > 0, maxFrames: 10);

        Assert.Equal([first, second], finished);
        Assert.True(Front.isReplaying(stays));
        world.Host.RunFrame();
        Assert.True(ghostOfFirst.IsDestroyed);
    }

    [Fact]
    public void Pausing_for_a_while_delays_the_end_by_as_long()
    {
        SaveRun("run", frames: 10);
        var id = Front.loadReplay("run");
        Front.startReplaying(id);
        var duration = Front.getReplayDuration(id);
        var start = Time.ScaledTime;

        world.Host.RunFrames(3);
        Front.pauseReplaying(id);
        world.Host.RunFrames(25);
        Front.resumeReplaying(id);
        world.Host.RunUntil(() => finished.Count > 0, maxFrames: 100);

        var ended = Time.ScaledTime - start;
        // The 25 paused frames of 0.02 s make 0.5 s, so a run of 0.2 s ends after 0.7 s. The extra
        // 0.021 s allows for the end being noticed only at the next frame.
        Assert.InRange(ended, duration + 0.5f, duration + 0.5f + 0.021f);
    }

    [Fact]
    public void Two_copies_of_one_ghost_have_their_own_ids_and_objects_over_shared_samples()
    {
        SaveRun("run", frames: 5);

        var first = Front.loadReplay("run");
        var second = Front.loadReplay("run");

        Assert.NotEqual(first, second);
        var (a, b) = (GhostReplayHandler2D.recordedObjects[0].replayCollection[0], GhostReplayHandler2D.recordedObjects[1].replayCollection[0]);
        // Copies share one sample table and one list of times, so changing either would affect
        // each loaded copy; only the ghost objects are separate.
        Assert.Same(a.ghostMovements, b.ghostMovements);
        Assert.Same(a.timeSteps, b.timeSteps);
        Assert.NotSame(a.ghostObject, b.ghostObject);
        Assert.False(a.ghostObject!.ActiveSelf);
        // Guid.Parse throws if the id is not a GUID.
        Assert.Equal(36, Guid.Parse(first).ToString("D").Length);
    }

    [Fact]
    public void Stop_all_finishes_every_loaded_replay_in_list_order()
    {
        SaveRun("run", frames: 30);
        var ids = new[] { Front.loadReplay("run"), Front.loadReplay("run") };
        Front.startReplaying(ids[0]);

        // The second replay was loaded but never started, and it must be finished and reported
        // too.
        Front.StopAllReplays();

        Assert.Equal(ids, finished);
        Assert.Empty(GhostReplayHandler2D.recordedObjects);
    }

    /// <summary>
    /// Accuracy 100 skips no steps, 50 skips one and 25 skips two, so with 25 only steps 0 and 3 of
    /// the five are sampled.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(50, new[] { 0, 2, 4 })]
    [InlineData(25, new[] { 0, 3 })]
    public void Samples_are_taken_every_skip_step_plus_one_physics_steps(int accuracy, int[] sampledSteps)
    {
        var body = world.Recordable(GhostWorld.BodyId, Vector3.Zero);
        var start = Time.PhysicsTime;
        var track = new GhostRecordStruct2D("skip", accuracy, start, body);
        // SampleAll reaches only tracks registered here, so the track is added by hand in place of
        // a call to startRecording.
        GhostRecordHandler2D.trackedObjects.Add(new GhostRecordContainer2D("skip", [track]));

        track.TakeSample(start);
        // Times are passed on the physics clock, while the track stores them relative to its
        // start, which is why the expected keys begin at 0.
        for (var step = 1; step < 5; step++) GhostRecordHandler2D.SampleAll(start + step * 0.02f);

        Assert.Equal(sampledSteps.Select(step => step * 0.02f), track.ghostMovements.Keys, new FloatNear());
    }

    [Fact]
    public void Unknown_names_and_ids_are_warned_about_and_change_nothing()
    {
        // An empty list starts nothing and logs nothing, so the first warning expected below comes
        // from stopRecording.
        Front.startRecording(Array.Empty<Ghostable2D>(), "none");
        Front.stopRecording("none");
        Front.startReplaying("id");
        Front.pauseReplaying("id");
        Front.resumeReplaying("id");
        Front.stopReplaying("id");
        Front.saveRecordingFromCache("none", blocking: true, "file");

        Assert.Empty(GhostRecordHandler2D.trackedObjects);
        Assert.Equal(0f, Front.getReplayDuration("id"));
        Assert.False(Front.isReplaying("id"));
        Assert.False(File.Exists(world.FileOf("file")));
        // The whole list is compared in call order, which also shows that getReplayDuration and
        // isReplaying give 0 and false for an unknown id without a warning.
        Assert.Equal(["none is not a valid ID - Aborting", .. Enumerable.Repeat("id is not a valid ID - Aborting", 4)], world.Log.At(LogLevel.Warning));
        Assert.Equal(["Error E1 - Cache does not contain none"], world.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_front_end_removes_itself()
    {
        var second = new SceneObject("Second").AddComponent<Phantra2D>();
        world.Host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.Same(Front, Phantra2D.Instance);
    }

    /// <summary>
    /// Records a walker from the origin for the given frames, so the replay lasts frames * 0.02 s.
    /// The name serves for both the recording and the file, and the body is destroyed so that it
    /// does not walk on during the test.
    /// </summary>
    private void SaveRun(string name, int frames)
    {
        var body = world.Recordable(GhostWorld.BodyId, Vector3.Zero);
        body.SceneObject.AddComponent<Walker>();
        Front.startRecording(body, name);
        world.Host.RunFrames(frames);
        Front.stopRecording(name);
        Front.saveRecordingFromCache(name, blocking: true, name);
        SceneObject.Destroy(body.SceneObject);
    }

    // Samples at the keys, each at x = key * 10.
    private static OrderedDictionary<float, GhostTransform2D> Table(params float[] keys)
    {
        var table = new OrderedDictionary<float, GhostTransform2D>();
        // Rounding gives whole positions, so tests can compare x exactly despite keys such as 0.3
        // having no exact float form.
        foreach (var key in keys) table[key] = new GhostTransform2D(new Vector3(MathF.Round(key * 10f), 0, 0), Vector3.One, Vector3.Zero, "s", true, false, false);
        return table;
    }

    private static GhostReplayStruct2D TrackOver(params float[] keys) =>
        new("track", Table(keys), Ghostable2D.InstantiateSavedSprites(GhostWorld.BodyId, []));

    /// <summary>
    /// Keys are differences of float clock times and so are not exact; 1e-4 is far below the 0.02 s
    /// between steps, so neighbouring steps cannot be confused.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Near values must not get different hashes, and a constant is a simple way to keep that
        /// rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
