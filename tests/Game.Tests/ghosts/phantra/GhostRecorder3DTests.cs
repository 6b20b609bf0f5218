/*
 * Drives the Phantra front end through whole recordings and replays of a skinned figure and a
 * plain lantern, and checks the tracks, ghosts and messages that result. A recording runs from
 * startRecording through GhostRecordHandler.trackedObjects while frames pass, and stopRecording
 * moves it to GhostDataHandler.SaveCache. loadReplay then returns the id under which
 * GhostReplayHandler.recordedObjects holds the replay, and startReplaying with further frames
 * moves its ghosts. Other tests build tracks by hand with TrackOf and At, so sampling times and
 * interpolation can be checked without running frames. Frames are run explicitly through
 * world.Host, so the frame counts in each test decide how many samples exist.
 */
using System.Numerics;
using Quillo.Engine.Meshes;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

public sealed class GhostRecorder3DTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own world and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly Ghost3DWorld world = new();

    public void Dispose() => world.Dispose();

    private Phantra Front => world.Front;

    [Fact]
    public void A_replayed_figure_shows_the_recorded_placement_of_every_bone()
    {
        var figure = world.Figure(new Vector3(1, 1, 2));
        Ghost3DWorld.Bone(figure, "Hips").Transform.LocalEulerAngles = new Vector3(0, -35, 0);
        Ghost3DWorld.Bone(figure, "LegL").Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        Ghost3DWorld.Bone(figure, "ArmR").Transform.LocalEulerAngles = new Vector3(-40, 0, 10);
        // VeryHigh skips no physics steps, so even three frames give a sample for each step. The
        // pose is set before this call so that the first sample already contains it.
        Front.startRecording(figure, "pose", PhantraResolution.VeryHigh);
        world.Host.RunFrames(3);
        Front.stopRecording("pose");

        var id = Front.loadReplay("pose");
        Front.startReplaying(id);
        // A replay places its ghosts only while frames run, so one frame must pass before the
        // placements can be compared. The figure has not moved since the recording, which lets its
        // live bones serve as the expected values.
        world.Host.RunFrame();

        var replay = GhostReplayHandler.recordedObjects[id];
        // One track for the figure itself plus one for each of its seven bones.
        Assert.Equal(8, replay.replayCollection.Count);
        foreach (var bone in figure.bones)
        {
            // Ghost bones are matched by id, not by track order. The figure's own ghost has no
            // GhostBone, so its id compares as null and is passed over; Single fails if a bone has
            // no ghost or two of them.
            var ghostBone = replay.replayCollection.Select(track => track.ghostObject).Single(ghost => ghost?.GetComponent<GhostBone>()?.id == bone!.id)!;
            Assert.True(Vector3.Distance(bone!.Transform.Position, ghostBone.Transform.Position) < 1e-4f, bone.id + " is not where it was recorded");
            // A quaternion and its negative describe the same turn, so the sign of the dot product
            // is dropped. A value above 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(bone.Transform.Rotation, ghostBone.Transform.Rotation)) > 0.9999f, bone.id + " is not turned as recorded");
        }
    }

    // Moves its object one unit right per physics step.
    private sealed class Mover : Component
    {
        /// <summary>
        /// With one unit per step, a difference in x between two samples equals the number of steps
        /// between them.
        /// </summary>
        protected override void OnPhysicsStep() => Transform.Position += Vector3.UnitX;
    }

    /// <summary>
    /// A sample at x with unit scale, no turn, shown, and without blend shape weights.
    /// </summary>
    private static GhostTransform At(float x) => new(new Vector3(x, 0, 0), Vector3.One, Vector3.Zero, true);

    /// <summary>
    /// Builds a track whose sample i lies at x = i whatever its time, so the x a ghost shows tells
    /// which sample was used. For times 0, 1, 3 the positions are 0, 1, 2. A repeated time would
    /// overwrite the earlier sample, so the times must differ.
    /// </summary>
    private static GhostRecordStruct TrackOf(int skipStep, params float[] times)
    {
        var samples = new OrderedDictionary<float, GhostTransform>();
        for (var i = 0; i < times.Length; i++) samples[times[i]] = At(i);
        return new GhostRecordStruct("T", skipStep, samples, null, new GhostTrackIdentity("Lantern", false, false, []));
    }

    /// <summary>
    /// The last case is a value outside the named resolutions and gets the same accuracy as
    /// VeryHigh.
    /// </summary>
    [Theory]
    [InlineData(PhantraResolution.VeryLow, 1, 20)]
    [InlineData(PhantraResolution.Low, 5, 10)]
    [InlineData(PhantraResolution.Medium, 25, 2)]
    [InlineData(PhantraResolution.High, 50, 1)]
    [InlineData(PhantraResolution.VeryHigh, 100, 0)]
    [InlineData((PhantraResolution)7, 100, 0)]
    public void A_resolution_samples_every_skip_step_plus_one_physics_steps(PhantraResolution resolution, int accuracy, int skipStep)
    {
        // Despite its name, this method returns an accuracy; SkipStepFor turns that into the
        // number of steps left out between samples. Medium gives accuracy 25, which gives 2
        // skipped steps.
        Assert.Equal(accuracy, Phantra.GetSkipStepFromResolution(resolution));
        Assert.Equal(skipStep, GhostRecordStruct.SkipStepFor(accuracy));
        var lantern = world.Lantern(Vector3.Zero);
        lantern.AddComponent<Mover>();

        Front.startRecording(lantern, "steps", resolution);
        // Starting takes the first sample, and two full intervals bring two more. For Medium that
        // is 6 frames, with samples at 0, 0.06 and 0.12 s.
        world.Host.RunFrames(2 * (skipStep + 1));
        var track = GhostRecordHandler.trackedObjects.Single().recordCollection.Single();

        Assert.Equal(skipStep, track.skipStep);
        Assert.Equal(3, track.ghostMovements.Count);
        var times = track.ghostMovements.Keys.ToList();
        Assert.Equal(0f, times[0]);
        Assert.Equal((skipStep + 1) * 0.02f, times[1] - times[0], 4);
        Assert.Equal((skipStep + 1) * 0.02f, times[2] - times[1], 4);
    }

    [Fact]
    public void Stopping_after_unsampled_steps_adds_a_closing_sample_and_stopping_right_after_a_sample_adds_none()
    {
        var lantern = world.Lantern(Vector3.Zero);
        // Medium samples at steps 0, 3, 6 and so on. "even" stops right after step 3 and keeps its
        // two samples; "closed" stops at step 5 and gets a third sample there, so that its length
        // covers the unsampled tail.
        Front.startRecording(lantern, "closed", PhantraResolution.Medium);
        Front.startRecording(lantern, "even", PhantraResolution.Medium);
        world.Host.RunFrames(3);
        Front.stopRecording("even");
        world.Host.RunFrames(2);
        // Five physics steps of 0.02 s have passed since both recordings began, so this recovers
        // their start time.
        var start = Time.PhysicsTime - 5 * 0.02f;

        Front.stopRecording("closed");

        Assert.Equal(2, GhostDataHandler.SaveCache["even"].recordCollection[0].ghostMovements.Count);
        var closed = GhostDataHandler.SaveCache["closed"].recordCollection[0].ghostMovements.Keys.ToList();
        Assert.Equal(3, closed.Count);
        Assert.Equal(Time.PhysicsTime - start, closed[^1], 4);
    }

    /// <summary>
    /// The expected fractions are multiples of a rounded step: 0.33 for two skipped steps and 0.091
    /// for ten, so the last gap is slightly wider than the others. Zero skipped steps need no
    /// filling, and a count of 3 leaves the track unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.5f })]
    [InlineData(2, new[] { 0.33f, 0.66f })]
    [InlineData(10, new[] { 0.091f, 0.182f, 0.273f, 0.364f, 0.455f, 0.546f, 0.637f, 0.728f, 0.819f, 0.91f })]
    [InlineData(0, new float[0])]
    [InlineData(3, new float[0])]
    public void Interpolation_fills_each_gap_with_a_sample_per_skipped_step(int skipStep, float[] fractions)
    {
        // The gaps are 1 s and 2 s long, which shows that the fractions scale with each gap and
        // are not fixed times.
        var track = new GhostReplayStruct(TrackOf(skipStep, 0f, 1f, 3f));

        track.Interpolate();

        var expected = new List<float> { 0f };
        expected.AddRange(fractions);
        expected.Add(1f);
        // The second gap starts at 1 and is 2 long, so fraction 0.33 lands at 1.66 and 0.66 at
        // 2.32.
        expected.AddRange(fractions.Select(f => 1f + 2f * f));
        expected.Add(3f);
        Assert.Equal(expected.Count, track.timeSteps.Count);
        for (var i = 0; i < expected.Count; i++) Assert.Equal(expected[i], track.timeSteps[i], 3);
        // Added samples lie on the way between their recorded neighbours.
        if (fractions.Length > 0) Assert.Equal(fractions[0], track.ghostMovements[track.timeSteps[1]].position.X, 3);
    }

    [Fact]
    public void The_lowest_resolution_adds_twenty_samples_per_gap_and_the_high_one_halves_the_steps()
    {
        // Two recorded samples plus twenty added ones make 22. The step is 0.0455 of the gap, not
        // 1/21, so the twentieth added sample lies at 0.91 and the rest of the gap up to 1 stays
        // open.
        var veryLow = new GhostReplayStruct(TrackOf(20, 0f, 1f));
        veryLow.Interpolate();
        Assert.Equal(22, veryLow.timeSteps.Count);
        Assert.Equal(0.0455f, veryLow.timeSteps[1], 4);
        Assert.Equal(0.91f, veryLow.timeSteps[20], 3);

        // One skipped step puts a sample in the middle of each 0.04 s gap, which restores the 0.02
        // s physics step.
        var high = new GhostReplayStruct(TrackOf(1, 0f, 0.04f, 0.08f));
        high.Interpolate();
        Assert.Equal([0f, 0.02f, 0.04f, 0.06f, 0.08f], high.timeSteps.Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void An_interpolated_sample_blends_placement_turn_and_weights_and_takes_the_later_shown_flag()
    {
        var a = new GhostTransform(Vector3.Zero, Vector3.One, new Vector3(0, 0, 0), true, [0f, 1f]);
        var b = new GhostTransform(new Vector3(2, 0, 0), new Vector3(3, 3, 3), new Vector3(0, 90, 0), false, [1f, 0f]);

        var half = new GhostTransform(a, b, 0.5f);

        Assert.Equal(new Vector3(1, 0, 0), half.position);
        Assert.Equal(new Vector3(2, 2, 2), half.scale);
        Assert.Equal(45f, half.rotation.Y, 2);
        // The shown flag cannot be blended, so it comes from the second argument, here the hidden
        // one.
        Assert.False(half.isEnabled);
        Assert.Equal([0.5f, 0.5f], half.shapes!);
        // Weights are blended only when both samples have them; At gives none, so the result has
        // none.
        Assert.Null(new GhostTransform(a, At(1), 0.5f).shapes);
        // The fraction is held to at most 1, so 2 gives the later position instead of running past
        // it.
        Assert.Equal(b.position, new GhostTransform(a, b, 2f).position);
    }

    [Fact]
    public void A_replay_holds_the_earlier_sample_between_two_and_ends_past_the_last()
    {
        var track = new GhostReplayStruct(TrackOf(0, 0f, 1f));
        // MoveToNext writes the sample's placement to the ghost object, so one is attached before
        // it is called.
        track.SetGhostObject(new SceneObject("shown"));

        Assert.True(track.MoveToNext(0.5f));
        Assert.Equal(0f, track.ghostObject!.Transform.Position.X);
        Assert.True(track.MoveToNext(1f));
        Assert.Equal(1f, track.ghostObject.Transform.Position.X);
        // The last key itself still counts as playing; only a time beyond it returns false, which
        // is what ends a replay.
        Assert.False(track.MoveToNext(1.01f));
    }

    [Fact]
    public void A_replay_ends_in_the_frame_after_its_last_sample_and_says_so_once()
    {
        var lantern = world.Lantern(Vector3.Zero);
        lantern.AddComponent<Mover>();
        Front.startRecording(lantern, "run", PhantraResolution.VeryHigh);
        world.Host.RunFrames(4);
        Front.stopRecording("run");
        var id = Front.loadReplay("run");
        // The ghost is fetched before playing, because the test still needs it after the replay
        // has ended.
        var ghost = GhostReplayHandler.recordedObjects[id].replayCollection.Single().ghostObject!;
        Assert.False(ghost.ActiveSelf);
        // A loaded replay already counts as replaying before it is started, so isReplaying tells
        // whether the id is known, not whether the ghosts are moving.
        Assert.True(Front.isReplaying(id));

        Front.startReplaying(id);
        var shown = new List<float>();
        // Samples at 0.02 to 0.08 s are shown in the four frames after the start.
        for (var frame = 0; frame < 4; frame++)
        {
            world.Host.RunFrame();
            shown.Add(ghost.Transform.Position.X);
            Assert.Empty(world.Finished);
        }
        // Four recorded frames put the last sample at 0.08 s. This fifth frame reaches about 0.10
        // s, which is past it, so the replay finishes here.
        world.Host.RunFrame();

        // Differences from the first shown position are compared, so the result does not depend on
        // whether a step is sampled before or after the mover acts.
        Assert.Equal([1f, 2f, 3f], shown.Skip(1).Select(x => x - shown[0]));
        Assert.Equal([id], world.Finished);
        Assert.False(Front.isReplaying(id));
        Assert.True(ghost.IsDestroyed);
        // Further frames must not report the same id again.
        world.Host.RunFrames(3);
        Assert.Single(world.Finished);
    }

    [Fact]
    public void A_paused_replay_goes_on_from_where_it_paused()
    {
        var lantern = world.Lantern(Vector3.Zero);
        lantern.AddComponent<Mover>();
        Front.startRecording(lantern, "run", PhantraResolution.VeryHigh);
        world.Host.RunFrames(10);
        Front.stopRecording("run");
        var id = Front.loadReplay("run");
        Front.startReplaying(id);
        world.Host.RunFrames(3);
        var ghost = GhostReplayHandler.recordedObjects[id].replayCollection.Single().ghostObject!;
        var pausedAt = ghost.Transform.Position.X;

        Front.pauseReplaying(id);
        // Two seconds are far longer than the 0.2 s recording, so the replay would have ended if
        // its clock had kept running.
        world.Host.AdvanceSeconds(2);
        Assert.Equal(pausedAt, ghost.Transform.Position.X);
        Front.resumeReplaying(id);
        // The second resume only warns. If it shifted the replay's clock again, the next frame
        // would not show a position exactly one unit further on.
        Front.resumeReplaying(id);
        world.Host.RunFrame();

        Assert.Equal(pausedAt + 1f, ghost.Transform.Position.X);
        Assert.Contains(id + " already playing.", world.Warnings);
        Assert.True(Front.isReplaying(id));
    }

    [Fact]
    public void Loading_one_name_twice_reads_its_file_once_and_gives_two_instances_with_their_own_ghosts()
    {
        var lantern = world.Lantern(Vector3.Zero);
        Front.startRecording(lantern, "twice", PhantraResolution.High);
        world.Host.RunFrames(4);
        Front.stopRecording("twice");
        Front.saveRecordingFromCache("twice", true, "twice-file");

        var first = Front.loadReplay("twice-file");
        // With the file gone, the second load can succeed only from
        // GhostDataHandler.CachedReplays, which proves that the file is read once.
        File.Delete(Ghost3DWorld.FileOf("twice-file"));
        var second = Front.loadReplay("twice-file");

        Assert.NotEqual(first, second);
        Assert.NotEqual("", second);
        var (a, b) = (GhostReplayHandler.recordedObjects[first], GhostReplayHandler.recordedObjects[second]);
        Assert.NotSame(a.replayCollection[0].ghostObject, b.replayCollection[0].ghostObject);
        // Each instance has its own sample table as well as its own ghost, so changing one
        // replay's samples leaves the other alone.
        Assert.NotSame(a.replayCollection[0].ghostMovements, b.replayCollection[0].ghostMovements);
        // The interpolated times came with the copy.
        Assert.Equal(GhostDataHandler.CachedReplays["twice-file"].replayCollection[0].timeSteps, a.replayCollection[0].timeSteps);
        // High samples each second step, so four frames give three samples at 0, 0.04 and 0.08 s;
        // interpolation adds one in each of the two gaps.
        Assert.Equal(5, a.replayCollection[0].timeSteps.Count);
    }

    [Fact]
    public void Bones_alone_start_nothing_and_blend_shapes_are_recorded_only_when_asked()
    {
        var figure = world.Figure(Vector3.Zero);
        // Both the collection and the single bone overload are tried. Bones are recorded as part
        // of their figure, so neither call may leave a tracked recording.
        Front.startRecording(figure.bones!, "bones", PhantraResolution.VeryHigh);
        Front.startRecording(figure.bones[0]!, "bone", PhantraResolution.VeryHigh);
        Assert.Empty(GhostRecordHandler.trackedObjects);

        Front.startRecording(figure, "plain", false, PhantraResolution.VeryHigh);
        world.Host.RunFrame();
        Front.stopRecording("plain");
        Front.startRecording([figure], "shaped", true, PhantraResolution.VeryHigh);
        world.Host.RunFrame();
        Front.stopRecording("shaped");

        var plain = GhostDataHandler.SaveCache["plain"].recordCollection;
        var shaped = GhostDataHandler.SaveCache["shaped"].recordCollection;
        Assert.Equal(8, plain.Count);
        // Asking for blend shapes changes only the content of the samples: the same objects are
        // tracked in the same order, with the figure itself first.
        Assert.Equal(plain.Select(track => track.trackedObject), shaped.Select(track => track.trackedObject));
        Assert.All(plain[0].ghostMovements.Values, sample => Assert.Null(sample.shapes));
        Assert.All(shaped[0].ghostMovements.Values, sample => Assert.Equal(2, sample.shapes!.Length));
    }

    [Fact]
    public void Unknown_names_and_ids_are_refused_with_their_messages_and_change_nothing()
    {
        // Each call gets its own unknown name or id, so each expected message can be traced to one
        // method. Saving reports an error, while the other calls warn.
        Front.stopRecording("nothing");
        Front.saveRecordingFromCache("nothing", true, "nothing");
        Front.startReplaying("x1");
        Front.pauseReplaying("x2");
        Front.resumeReplaying("x3");
        Front.stopReplaying("x4");

        Assert.Contains("nothing is not a valid ID - Aborting", world.Warnings);
        Assert.Contains("Error E1 - Cache does not contain nothing", world.Errors);
        foreach (var id in new[] { "x1", "x2", "x3", "x4" }) Assert.Contains(id + " is not a valid ID - Aborting", world.Warnings);
        Assert.False(File.Exists(Ghost3DWorld.FileOf("nothing")));
        Assert.False(Front.isReplaying("x1"));
        Assert.Empty(world.Finished);
    }

    [Fact]
    public void An_instance_registered_twice_is_refused_and_a_second_front_end_removes_itself()
    {
        var replay = new GhostReplayContainer("R");
        Assert.Equal(replay.uniqueID, GhostReplayHandler.Add(replay));

        // A refused registration returns an empty string instead of an id, so callers can tell it
        // from success.
        Assert.Equal("", GhostReplayHandler.Add(replay));
        Assert.Contains("Revenblom eC201: Something went wrong", world.Errors);

        var second = new SceneObject("Phantra 2").AddComponent<Phantra>();
        // The duplicate is expected to be gone only after a frame has run, while Phantra.instance
        // keeps pointing at the first one.
        world.Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(Front, Phantra.instance);
    }

    [Fact]
    public void A_skinned_ghost_is_its_template_bound_to_a_held_copy_of_its_bones()
    {
        // The second material path leads to no material. It must leave a null slot, not shift or
        // shorten the list, because the slots follow the order of the paths.
        var ghost = Ghostable.InstantiateSavedMesh("Figure", ["Revenbloom/Materials/GhostFigure", "Revenbloom/Nothing"], true);

        Assert.Equal("Ghost - Figure", ghost.Name);
        Assert.False(ghost.ActiveSelf);
        Assert.Same(Phantra.ghostParent, ghost.Transform.Parent);
        Assert.Contains(GhostObject.GhostObjects, entry => entry.SceneObject == ghost && entry.ghostId == "Figure");
        var skinned = ghost.GetComponent<Quillo.Engine.Meshes.SkinnedMeshRenderer>()!;
        Assert.Equal("BonesParent", skinned.rootBone!.Parent!.Name);
        // The bones hang under their own holder beside the ghost, not under the ghost object.
        Assert.Same(Phantra.ghostParent, skinned.rootBone.Parent.Parent);
        var ghostable = ghost.GetComponent<Ghostable>()!;
        Assert.Equal(7, skinned.bones.Length);
        for (var i = 0; i < skinned.bones.Length; i++)
        {
            // The mesh's bone order, the position stored in each GhostBone and the Ghostable's
            // bone list must agree index by index; otherwise recorded turns would reach the wrong
            // bones.
            Assert.Equal(i, skinned.bones[i]!.SceneObject.GetComponent<GhostBone>()!.position);
            Assert.Same(skinned.bones[i]!.SceneObject.GetComponent<Ghostable>(), ghostable.bones[i]);
        }
        Assert.Equal("GhostFigure", skinned.sharedMaterials[0]!.Name);
        Assert.Null(skinned.sharedMaterials[1]);
    }

    [Fact]
    public void A_mesh_ghost_is_held_by_its_holder_with_its_mesh_and_materials_and_a_finished_replay_takes_both_away()
    {
        var ghost = Ghostable.InstantiateSavedMesh("Lantern", ["Revenbloom/Materials/Lantern"], false);

        Assert.Equal("Ghost - Lantern", ghost.Name);
        Assert.False(ghost.ActiveSelf);
        var holder = ghost.Transform.Parent!;
        Assert.Equal("MeshParent", holder.Name);
        Assert.Same(Phantra.ghostParent, holder.Parent);
        Assert.Equal("Lantern", ghost.GetComponent<Quillo.Engine.Meshes.MeshFilter>()!.sharedMesh!.Name);
        Assert.Equal("Lantern", ghost.GetComponent<Quillo.Engine.Meshes.MeshRenderer>()!.sharedMaterials[0]!.Name);
        Assert.Equal("Lantern", ghost.GetComponent<Ghostable>()!.id);

        // A replay with a single sample is enough here, since it is stopped without ever being
        // started.
        var track = new GhostReplayStruct(TrackOf(0, 0f));
        track.SetGhostObject(ghost);
        var replay = new GhostReplayContainer(track);
        GhostReplayHandler.Add(replay);
        Front.stopReplaying(replay.uniqueID);
        world.Host.RunFrame();

        Assert.True(ghost.IsDestroyed);
        // The holder is a separate parent object made along with the ghost, so destroying only the
        // ghost would leave it behind in the scene.
        Assert.True(holder.SceneObject.IsDestroyed);
        Assert.Equal([replay.uniqueID], world.Finished);
    }

    [Fact]
    public void A_playing_figure_ghost_is_drawn_bent_as_recorded()
    {
        var figure = world.Figure(new Vector3(2, 1, 0));
        var camera = new SceneObject("Camera").AddComponent<PerspectiveCamera>();
        camera.Transform.Position = new Vector3(0, 2, -8);
        Ghost3DWorld.Bone(figure, "ArmR").Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Front.startRecording(figure, "drawn", PhantraResolution.VeryHigh);
        world.Host.RunFrames(2);
        Front.stopRecording("drawn");
        // The live figure is hidden so that the one mesh command named Figure must come from the
        // ghost.
        figure.SceneObject.SetActive(false);

        Front.startReplaying(Front.loadReplay("drawn"));
        world.Host.RunFrame();

        var drawn = world.Recorder.Commands.Single(command => command.Kind == DrawCommandKind.Mesh && command.Text == "Figure");
        Assert.Equal("GhostFigure", drawn.Material!.Name);
        // The raised right arm reaches out sideways from the shoulder at x 2.36.
        var reach = world.Recorder.VerticesOf(drawn).ToArray().Max(vertex => vertex.X);
        // The accepted reach is x 2.91 to 3.06. An arm that kept its unbent pose would not extend
        // that far to the side, so this shows that the bone turns reach the drawn vertices.
        Assert.InRange(reach, 2.36f + 0.55f, 2.36f + 0.7f);
    }

    [Fact]
    public void A_ghostable_copies_another_of_its_type_and_refuses_another_type()
    {
        var source = new SceneObject("Source").AddComponent<Ghostable>();
        (source.id, source.materialsPath, source.isSkinned, source.boneCount) = ("Figure", ["Revenbloom/Materials/GhostFigure"], true, 7);
        var target = new SceneObject("Target").AddComponent<Ghostable>();

        // The values are copied into the first argument, which is also returned; a source of
        // another component type gives null.
        Assert.Same(target, Ghostable.GetCopyOf(target, source));
        Assert.Equal(("Figure", true, 7), (target.id, target.isSkinned, target.boneCount));
        Assert.Equal(source.materialsPath, target.materialsPath);
        Assert.Null(Ghostable.GetCopyOf(target, new SceneObject("Other").AddComponent<GhostBone>()));
        Assert.Equal(("Lantern", false), (new Ghostable("Lantern", [], false).id, new Ghostable("Lantern", [], false).isSkinned));
    }
}
