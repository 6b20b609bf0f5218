/*
 * Tests the 3D ghost file: its exact bytes, how a file turns back into tracks bound to objects,
 * and what happens to broken or missing files. Recordings come from the hand-built example, from a
 * figure or lantern recorded through Front, or from raw bytes given to ReceiveReplay. Two writers
 * must agree: SaveGhost finishes within the call, while SaveGhostNonBlocking spreads its work over
 * frames and then raises the saved event. LoadToCache fills both SaveCache, with the recording,
 * and CachedReplays, with the replay made from it. Objects built during loading last until the end
 * of the frame, so some checks run a frame first.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

public sealed class GhostFile3DTests : IDisposable
{
    // A recording "R" of one mesh object "m", no material, skip step 0, one sample at time 0.
    private static readonly byte[] WorkedExample = Convert.FromHexString(
        "0152" + "01000000" + "0152" + "00000000" + "016d" + "0000" + "00000000" + "01000000"
        + "00000000" + "01" + "0000803f" + "00000040" + "00000000"
        + "0000803f" + "0000803f" + "0000803f"
        + "00000000" + "00000000" + "0000b442"
        + "00000000");

    private readonly Ghost3DWorld world = new();

    public void Dispose() => world.Dispose();

    private Phantra Front => world.Front;

    /// <summary>
    /// Builds the recording that WorkedExample spells out. The sample is put straight into the
    /// track, so no frames have to run and its time is exactly 0.
    /// </summary>
    private static GhostRecordContainer ExampleRecording()
    {
        var tracked = new SceneObject("m").AddComponent<Ghostable>();
        tracked.id = "m";
        var track = new GhostRecordStruct("R", 100, 0f, tracked);
        track.ghostMovements[0f] = new GhostTransform(new Vector3(1, 2, 0), Vector3.One, new Vector3(0, 0, 90), true);
        return new GhostRecordContainer("R", [track]);
    }

    // The figure walked for a few physics steps with its bones bent and its blend shapes moving,
    // recorded with them at High and stopped.
    private Ghostable RecordFigure(string name)
    {
        var figure = world.Figure(new Vector3(0, 1, 0));
        Front.startRecording(figure, name, true, PhantraResolution.High);
        for (var i = 1; i <= 5; i++)
        {
            // Every step changes a position, an angle and a weight, so the samples differ. At step
            // 5 the hips are at x 0.5, the leg is bent by 30 degrees and the weight is 1.
            Ghost3DWorld.Bone(figure, "Hips").Transform.Position = new Vector3(0.1f * i, 1, 0);
            Ghost3DWorld.Bone(figure, "LegL").Transform.LocalEulerAngles = new Vector3(6f * i, 0, 0);
            figure.skinnedMeshRender!.SetBlendShapeWeight(0, 0.2f * i);
            world.Host.RunFrame();
        }
        // A stopped recording stays in SaveCache under its name, which is where
        // saveRecordingFromCache takes it from.
        Front.stopRecording(name);
        return figure;
    }

    [Fact]
    public void Both_writers_give_the_worked_example_byte_for_byte_and_it_reads_back()
    {
        var recording = ExampleRecording();

        GhostDataHandler.SaveGhost("blocking", recording);
        GhostDataHandler.SaveGhostNonBlocking("spread", recording);
        // The spread writer reports only when it is done, so nothing may be listed yet. The
        // blocking writer raises no saved event, which is why the list later holds just one name.
        Assert.Empty(world.Saved);
        world.Host.RunFrames(2);

        // 24 bytes come before the sample, and the sample itself takes 45.
        Assert.Equal(69, WorkedExample.Length);
        Assert.Equal(WorkedExample, File.ReadAllBytes(Ghost3DWorld.FileOf("blocking")));
        Assert.Equal(WorkedExample, File.ReadAllBytes(Ghost3DWorld.FileOf("spread")));
        Assert.Equal(["spread"], world.Saved);

        GhostDataHandler.LoadToCache("blocking");
        var read = GhostDataHandler.SaveCache["blocking"];
        Assert.Equal("R", read.name);
        var track = Assert.Single(read.recordCollection);
        Assert.Equal(("R", 0, 0), (track.name, track.skipStep, track.skipped));
        // A record compares a collection member with that member's own Equals, which for arrays
        // and lists means the same object. The path list is therefore borrowed from the track here
        // and checked for emptiness on its own.
        Assert.Equal(new GhostTrackIdentity("m", false, false, []) with { MaterialPaths = track.Identity!.MaterialPaths }, track.Identity);
        Assert.Empty(track.Identity.MaterialPaths);
        var (time, sample) = Assert.Single(track.ghostMovements);
        Assert.Equal(0f, time);
        Assert.Equal((true, new Vector3(1, 2, 0), Vector3.One, new Vector3(0, 0, 90)), (sample.isEnabled, sample.position, sample.scale, sample.rotation));
        // A weight count of zero reads back as null, not as an empty array.
        Assert.Null(sample.shapes);
    }

    [Fact]
    public void Both_writers_give_identical_bytes_for_a_skinned_figure_with_its_bones_and_weights()
    {
        RecordFigure("walk");

        Front.saveRecordingFromCache("walk", true, "walk-blocking");
        Front.saveRecordingFromCache("walk", false, "walk-spread");
        // One track a frame: the figure and its seven bones, done in the frame after the last one.
        world.Host.RunFrames(7);
        Assert.Empty(world.Saved);
        world.Host.RunFrame();
        Assert.Equal(["walk-spread"], world.Saved);

        var bytes = File.ReadAllBytes(Ghost3DWorld.FileOf("walk-blocking"));
        Assert.Equal(bytes, File.ReadAllBytes(Ghost3DWorld.FileOf("walk-spread")));
        GhostDataHandler.LoadToCache("walk-blocking");
        var tracks = GhostDataHandler.SaveCache["walk-blocking"].recordCollection;
        // The figure's own track comes first and its bones follow. Loading depends on this,
        // because a bone track is bound to the skinned track read before it.
        Assert.Equal(["Figure", "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR"], tracks.Select(track => track.Identity!.ObjectId));
        Assert.Equal(2, tracks[0].ghostMovements.Values.First().shapes!.Length);
        // Blend shape weights belong to the skinned mesh, so only the figure's track carries them.
        Assert.All(tracks.Skip(1), track => Assert.All(track.ghostMovements.Values, sample => Assert.Null(sample.shapes)));
    }

    [Fact]
    public void A_mesh_object_with_three_samples_writes_three_samples_of_45_bytes_without_weights()
    {
        var lantern = world.Lantern(Vector3.Zero);
        Front.startRecording(lantern, "lantern", PhantraResolution.VeryHigh);
        world.Host.RunFrames(2);
        Front.stopRecording("lantern");

        Front.saveRecordingFromCache("lantern", true, "lantern");

        var bytes = File.ReadAllBytes(Ghost3DWorld.FileOf("lantern"));
        var materialPath = "Revenbloom/Materials/Lantern";
        // Names "lantern" twice and the id "Lantern" (8 bytes each), skip step, flags, one material, sample count.
        var header = 8 + 4 + 8 + 4 + 8 + 2 + 4 + (1 + materialPath.Length) + 4;
        // The path has 28 characters, so the header is 38 + 29 + 4 = 71 bytes and the file 71 + 3
        // * 45 = 206. One byte is enough for each length prefix because the strings are shorter
        // than 128 bytes.
        Assert.Equal(header + 3 * 45, bytes.Length);
        // The sample count is the last field of the header, four bytes before the first sample.
        Assert.Equal(3, BitConverter.ToInt32(bytes, header - 4));
        // In a sample the time takes 4 bytes, the enabled flag 1 and the three vectors 36, so the
        // weight count stands at offset 41.
        for (var i = 0; i < 3; i++) Assert.Equal(0, BitConverter.ToInt32(bytes, header + i * 45 + 41));
    }

    [Fact]
    public void A_reloaded_recording_binds_each_bone_track_to_the_bone_of_that_id_in_the_rebuilt_figure()
    {
        RecordFigure("walk");
        Front.saveRecordingFromCache("walk", true, "walk");
        // Shuffles the bone tracks and renames one, so that only their ids can say which bone they drive.
        var recording = GhostDataHandler.SaveCache["walk"];
        // The figure's track has to stay first; only the seven bone tracks behind it are reversed,
        // which puts LegR at the front.
        var bones = recording.recordCollection.Skip(1).Reverse().ToList();
        bones[0].recordedAs = bones[0].recordedAs! with { ObjectId = "Tail" };
        // With no live object the writer falls back on recordedAs, so the new id Tail reaches the
        // file.
        bones[0].trackedObject = null;
        var shuffled = new GhostRecordContainer("walk", [recording.recordCollection[0], .. bones]);
        GhostDataHandler.SaveGhost("shuffled", shuffled);
        var ghostsBefore = Phantra.ghostParent!.ChildCount;

        GhostDataHandler.LoadToCache("shuffled");

        var tracks = GhostDataHandler.SaveCache["shuffled"].recordCollection;
        var figure = tracks[0].trackedObject!;
        Assert.Equal("Ghost - Figure", figure.Name);
        // Tail, the first bone track after the figure's, matches no bone of the rebuilt figure and
        // stays unbound instead of failing the load.
        Assert.Null(tracks[1].trackedObject);
        foreach (var track in tracks.Skip(2))
        {
            Assert.Equal(track.Identity!.ObjectId, track.trackedObject!.id);
            Assert.Contains(track.trackedObject, figure.bones);
        }
        // The replay drives each bone of its ghost with the samples of that bone's track.
        var replay = GhostDataHandler.CachedReplays["shuffled"];
        // Eight tracks were saved, but the unbound one has nothing to drive and is left out: one
        // figure and six bones remain.
        Assert.Equal(7, replay.replayCollection.Count);
        foreach (var replayed in replay.replayCollection.Skip(1))
        {
            var id = replayed.ghostObject!.GetComponent<GhostBone>()!.id;
            var recorded = tracks.Single(track => track.Identity!.ObjectId == id);
            // Compares the sample at the last recorded time, where the bent leg has turned
            // furthest.
            Assert.Equal(recorded.ghostMovements.Values.Last().rotation, replayed.ghostMovements[recorded.ghostMovements.Keys.Last()].rotation);
        }
        // The objects built only to rebuild the tracks are gone at the end of the frame.
        world.Host.RunFrame();
        Assert.True(figure.IsDestroyed);
        Assert.All(tracks.Skip(2), track => Assert.True(track.trackedObject!.IsDestroyed));
        // Left: the cached replay's hidden ghost and its bone holder.
        Assert.Equal(ghostsBefore + 2, Phantra.ghostParent.ChildCount);
    }

    [Fact]
    public void A_bone_track_with_no_skinned_track_before_it_has_no_tracked_object()
    {
        // The identity marks the track as a bone, and it stands alone in its recording, so there
        // is no figure whose bones could be searched.
        var track = new GhostRecordStruct("B", 0, new OrderedDictionary<float, GhostTransform> { [0f] = new(Vector3.Zero, Vector3.One, Vector3.Zero, true) }, null, new GhostTrackIdentity("Hips", false, true, []));
        GhostDataHandler.SaveGhost("bone", new GhostRecordContainer("B", [track]));

        GhostDataHandler.LoadToCache("bone");

        Assert.Null(Assert.Single(GhostDataHandler.SaveCache["bone"].recordCollection).trackedObject);
        // The load still succeeds and caches a replay, just one without tracks.
        Assert.Empty(GhostDataHandler.CachedReplays["bone"].replayCollection);
    }

    [Fact]
    public void Samples_without_weights_read_as_none_and_a_repeated_time_keeps_the_later_sample()
    {
        var tracked = new SceneObject("m").AddComponent<Ghostable>();
        tracked.id = "m";
        var track = new GhostRecordStruct("R", 100, 0f, tracked);
        // The single weight makes this sample 49 bytes long, against 45 for the next, so the
        // reader has to step by the stored weight count.
        track.ghostMovements[0f] = new GhostTransform(Vector3.Zero, Vector3.One, Vector3.Zero, true, [0.25f]);
        track.ghostMovements[0.02f] = new GhostTransform(Vector3.One, Vector3.One, Vector3.Zero, true);
        GhostDataHandler.SaveGhost("twice", new GhostRecordContainer("R", [track]));
        var bytes = File.ReadAllBytes(Ghost3DWorld.FileOf("twice")).ToList();
        // The second sample's time becomes the first one's.
        var second = bytes.Count - 45;
        bytes.RemoveRange(second, 4);
        bytes.InsertRange(second, BitConverter.GetBytes(0f));
        // The bytes are edited and received again because ghostMovements is keyed by time and
        // could not hold the same time twice.
        GhostDataHandler.ReceiveReplay("twice", bytes.ToArray());

        GhostDataHandler.LoadToCache("twice");

        var (time, sample) = Assert.Single(GhostDataHandler.SaveCache["twice"].recordCollection[0].ghostMovements);
        Assert.Equal((0f, Vector3.One), (time, sample.position));
        // The later sample replaces the earlier one whole; the weight of 0.25 is not carried over.
        Assert.Null(sample.shapes);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(28);
        var noise = new byte[200];
        random.NextBytes(noise);
        // In the example the track count fills bytes 2 to 5 and the sample count bytes 20 to 23,
        // so the cuts at 3 and 20 fall inside the first and just before the second. The entry with
        // one byte too many shows that a file must end exactly where its last track does.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in the header", WorkedExample[..3] },
            { "cut in the track", WorkedExample[..20] },
            { "one byte short", WorkedExample[..^1] },
            { "a byte too many", [.. WorkedExample, 0] },
            { "random", noise },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_truncated_or_random_file_is_refused_and_caches_nothing(string kind, byte[] bytes)
    {
        // Receiving stores the bytes without parsing them, so a broken file is noticed only when
        // it is loaded.
        GhostDataHandler.ReceiveReplay("broken", bytes);
        var ghostsBefore = Phantra.ghostParent!.ChildCount;

        Assert.ThrowsAny<Exception>(() => Front.loadReplay("broken"));

        Assert.True(world.Errors.Any(line => line.StartsWith("Deserialization failed - eC12 : ")), kind);
        Assert.False(GhostDataHandler.IsCached("broken"));
        Assert.False(GhostDataHandler.SaveCache.ContainsKey("broken"));
        // Anything built before the failure is destroyed at the end of the frame, so the children
        // are counted after it.
        world.Host.RunFrame();
        Assert.Equal(ghostsBefore, Phantra.ghostParent.ChildCount);
    }

    [Fact]
    public void Loading_a_name_with_no_file_warns_and_gives_no_replay()
    {
        var id = Front.loadReplay("nowhere");

        // A missing file gives an empty id and a warning, whereas a broken one throws.
        Assert.Equal("", id);
        Assert.Contains("No such replay saved nowhere", world.Warnings);
        Assert.False(GhostDataHandler.IsCached("nowhere"));
        Assert.Empty(GhostReplayHandler.recordedObjects);
    }

    [Fact]
    public void A_loaded_recording_saves_again_as_read_once_its_objects_are_gone_and_one_naming_nothing_is_refused()
    {
        GhostDataHandler.ReceiveReplay("example", WorkedExample);
        GhostDataHandler.LoadToCache("example");
        // Once this frame has run, the objects built by loading are gone, and saving has to rely
        // on the identity read from the file.
        world.Host.RunFrame();
        Assert.True(GhostDataHandler.SaveCache["example"].recordCollection[0].trackedObject!.IsDestroyed);

        Front.saveRecordingFromCache("example", true, "again");
        Assert.Equal(WorkedExample, File.ReadAllBytes(Ghost3DWorld.FileOf("again")));

        // This track has neither an object nor an identity from a file, so there is no id to
        // write.
        var nameless = new GhostRecordContainer("N", [new GhostRecordStruct("N", 100, 0f, null)]);
        Assert.Throws<InvalidOperationException>(() => GhostDataHandler.SaveGhost("again", nameless));
        // The spread writer also refuses within the call, not in a later frame.
        Assert.Throws<InvalidOperationException>(() => GhostDataHandler.SaveGhostNonBlocking("again", nameless));
        Assert.Contains(world.Errors, line => line.StartsWith("Serialization failed - eC01 : track 'N' of 'N' has no recorded object"));
        // The refusal comes before the file is touched, so the earlier contents are still whole.
        Assert.Equal(WorkedExample, File.ReadAllBytes(Ghost3DWorld.FileOf("again")));
    }

    [Fact]
    public void Raw_files_are_shared_received_whole_and_deleted_through_the_front_end()
    {
        Assert.True(Front.receiveReplay("raw", new byte[100]));
        // The second, shorter file must replace the first entirely: 3 bytes remain, not 3 new ones
        // followed by 97 old.
        Assert.True(Front.receiveReplay("raw", [1, 2, 3]));
        Assert.True(Front.isReplayExisting("raw"));
        Assert.Equal([1, 2, 3], Front.shareReplay("raw"));

        Front.deleteSavedReplay("raw");
        // Deleting again finds no file, which gives the warning checked below and no exception.
        Front.deleteSavedReplay("raw");

        Assert.False(Front.isReplayExisting("raw"));
        Assert.Null(Front.shareReplay("raw"));
        Assert.Contains("No such file", world.Errors);
        Assert.Contains("No such replay: raw - Deleting aborted", world.Warnings);
    }
}
