/*
 * Tests the 2D ghost file byte by byte: what the two writers produce, how strings, flags and
 * counts are encoded, and how reading deals with missing, replaced or broken files. Most tests
 * start from WorkedExample, store it or a changed copy with ReceiveReplay under a name, and load
 * it by that name with LoadGhost. Receiving does not parse the bytes, so a bad file fails only at
 * loading. ReadAhead moves the reading to a worker, and TryCacheReadAhead later takes over its
 * result. GhostWorld supplies the scene, the log and the file paths, fresh for each test.
 */
using System.Numerics;
using Quillo.Engine.Logging;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

public sealed class GhostFileFormatTests : IDisposable
{
    // A recording "R" of one object "body", no material, one sample at key 0.
    private static readonly byte[] WorkedExample = Convert.FromHexString(
        "0152" + "01000000" + "0152" + "00000000" + "04626f6479" + "00000000" + "01000000"
        + "00000000" + "01" + "0000803f" + "00000040" + "00000000"
        + "0000803f" + "0000803f" + "0000803f"
        + "00000000" + "00000000" + "0000b442"
        + "00" + "00" + "0173");

    private readonly GhostWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is passed in because the track stores its id, which has to be the "body" of the
    /// example. The sample is added directly at key 0, so no recording has to run.
    /// </summary>
    private static GhostRecordContainer2D ExampleRecording(Ghostable2D body)
    {
        var track = new GhostRecordStruct2D("R", 100, 0f, body);
        track.ghostMovements[0f] = new GhostTransform2D(new Vector3(1, 2, 0), Vector3.One, new Vector3(0, 0, 90), "s", true, false, false);
        return new GhostRecordContainer2D("R", [track]);
    }

    [Fact]
    public void Both_writers_give_the_worked_example_byte_for_byte()
    {
        var recording = ExampleRecording(world.Recordable(GhostWorld.BodyId, Vector3.Zero));
        string? saved = null;
        Action<string> onSaved = name => saved = name;
        // OnSaved is static and outlives the test, so the handler is removed in the finally block
        // even when a check fails.
        Phantra2D.OnSaved += onSaved;
        try
        {
            GhostDataHandler2D.SaveGhost("blocking", recording);
            GhostDataHandler2D.SaveGhostNonBlocking("spread", recording);
            // The spread writer needs frames to finish, and the blocking one raises no event, so
            // no name may have arrived yet.
            Assert.Null(saved);
            world.Host.RunFrames(2);
        }
        finally
        {
            Phantra2D.OnSaved -= onSaved;
        }

        // The first 25 bytes lead up to the sample and the sample takes 45: time 4, enabled flag
        // 1, three vectors 36, two flip flags 2 and the sprite name 2.
        Assert.Equal(70, WorkedExample.Length);
        Assert.Equal(WorkedExample, File.ReadAllBytes(world.FileOf("blocking")));
        Assert.Equal(WorkedExample, File.ReadAllBytes(world.FileOf("spread")));
        Assert.Equal("spread", saved);
    }

    [Fact]
    public void Reading_the_worked_example_gives_its_one_track_and_sample()
    {
        Assert.True(GhostDataHandler2D.ReceiveReplay("example", WorkedExample));

        var replay = GhostDataHandler2D.LoadGhost("example");

        Assert.Equal("R", replay.name);
        var track = Assert.Single(replay.replayCollection);
        Assert.Equal("R", track.name);
        Assert.Equal("Ghost2D - body", track.ghostObject!.Name);
        Assert.Equal(GhostWorld.BodyId, track.myGhostObject!.ghostId);
        Assert.Equal([0f], track.timeSteps);
        var sample = track.ghostMovements[0f];
        Assert.Equal(new Vector3(1, 2, 0), sample.position);
        Assert.Equal(Vector3.One, sample.scale);
        Assert.Equal(new Vector3(0, 0, 90), sample.rotation);
        Assert.Equal("s", sample.spriteName);
        Assert.True(sample.isEnabled);
        Assert.False(sample.flipX || sample.flipY);
        // A loaded ghost stays hidden under the common parent until something plays it.
        Assert.False(track.ghostObject.ActiveSelf);
        Assert.Same(Phantra2D.ghostParent!.Transform, track.ghostObject.Transform.Parent);
    }

    [Fact]
    public void A_recording_without_tracks_is_its_name_and_a_zero_count_and_reads_back_empty()
    {
        GhostDataHandler2D.SaveGhost("empty", new GhostRecordContainer2D("E"));

        // Two bytes of name and four of count make six in all, the smallest file with a name of
        // one letter.
        Assert.Equal(Convert.FromHexString("0145" + "00000000"), File.ReadAllBytes(world.FileOf("empty")));
        Assert.Empty(GhostDataHandler2D.LoadGhost("empty").replayCollection);
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7f")]
    [InlineData(128, "8001")]
    [InlineData(200, "c801")]
    [InlineData(16384, "808001")]
    public void Strings_start_with_their_byte_count_seven_bits_a_byte(int length, string prefix)
    {
        // Each letter is a single byte in UTF-8, so here the length in characters is also the byte
        // count that the prefix holds.
        var name = new string('n', length);

        GhostDataHandler2D.SaveGhost("named", new GhostRecordContainer2D(name));

        var bytes = File.ReadAllBytes(world.FileOf("named"));
        // The low seven bits come first, and the top bit says that another byte follows. 200 is 72
        // + 1 * 128, so it gives 72 + 128 = c8 and then 01; 16384 is 128 * 128 and is the first
        // length to need three bytes.
        Assert.Equal(prefix, Convert.ToHexString(bytes, 0, prefix.Length / 2).ToLowerInvariant());
        // Prefix, name and the four bytes of a zero track count; for length 200 that is 2 + 200 +
        // 4 = 206.
        Assert.Equal(prefix.Length / 2 + length + 4, bytes.Length);
        Assert.Equal(name, GhostDataHandler2D.LoadGhost("named").name);
    }

    [Fact]
    public void An_empty_sprite_name_is_the_single_byte_zero()
    {
        var recording = ExampleRecording(world.Recordable(GhostWorld.BodyId, Vector3.Zero));
        var track = recording.recordCollection[0];
        // The changed copy has to be put back under the same key, since with leaves the stored
        // sample as it was.
        track.ghostMovements[0f] = track.ghostMovements[0f] with { spriteName = "" };

        GhostDataHandler2D.SaveGhost("nameless", recording);

        var bytes = File.ReadAllBytes(world.FileOf("nameless"));
        Assert.Equal(WorkedExample.Length - 1, bytes.Length);
        // The sprite name is the last field, so its length prefix of zero ends the file.
        Assert.Equal(0, bytes[^1]);
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        // Works on a copy, because the tests share the static array.
        var bytes = (byte[])WorkedExample.Clone();
        bytes[29] = 0x07; // isEnabled
        // Four bytes from the end stands flipX, then flipY, then the two bytes of the sprite name.
        // flipY is left at zero to show that each flag is read on its own.
        bytes[^4] = 0xff; // flipX

        GhostDataHandler2D.ReceiveReplay("flags", bytes);
        var sample = GhostDataHandler2D.LoadGhost("flags").replayCollection[0].ghostMovements[0f];

        Assert.True(sample.isEnabled);
        Assert.True(sample.flipX);
        Assert.False(sample.flipY);
    }

    [Fact]
    public void A_ghost_read_ahead_on_a_worker_loads_as_reading_it_then_would_and_a_broken_one_fails_the_same_way()
    {
        var empty = Convert.FromHexString("0145" + "00000000");
        Assert.True(GhostDataHandler2D.ReceiveReplay("example", WorkedExample));
        Assert.True(GhostDataHandler2D.ReceiveReplay("broken", WorkedExample[..20]));
        Assert.True(GhostDataHandler2D.ReceiveReplay("replaced", WorkedExample));
        // Reading ahead a name without a file must not throw here; the error belongs to the later
        // LoadGhost.
        foreach (var name in new[] { "example", "broken", "replaced", "absent" }) GhostDataHandler2D.ReadAhead(name);
        // Replaces the file after its read-ahead was started. Loading must then give "E" from the
        // new file and not the "R" that the worker may already have read.
        Assert.True(GhostDataHandler2D.ReceiveReplay("replaced", empty));

        // The worker finishes at no fixed moment, so the test polls, and the 30 seconds only bound
        // a hang.
        Assert.True(SpinWait.SpinUntil(() => GhostDataHandler2D.TryCacheReadAhead("example"), TimeSpan.FromSeconds(30)));
        // True means that the read-ahead has been dealt with, not that it worked: the broken ghost
        // also answers true, yet is not cached.
        Assert.True(SpinWait.SpinUntil(() => GhostDataHandler2D.TryCacheReadAhead("broken"), TimeSpan.FromSeconds(30)));

        Assert.True(GhostDataHandler2D.IsCached("example"));
        Assert.Equal("R", GhostDataHandler2D.LoadGhost("example").replayCollection[0].name);
        Assert.Equal("E", GhostDataHandler2D.LoadGhost("replaced").name);
        Assert.False(GhostDataHandler2D.IsCached("broken"));
        Assert.ThrowsAny<Exception>(() => GhostDataHandler2D.LoadGhost("broken"));
        // Reading ahead and loading the broken file may leave only one error between them, the
        // same as a plain load.
        Assert.Single(world.Log.At(LogLevel.Error), line => line.StartsWith("Deserialization failed - eC12 : ", StringComparison.Ordinal));
        Assert.Throws<FileNotFoundException>(() => GhostDataHandler2D.LoadGhost("absent"));
    }

    [Fact]
    public void Receiving_a_shorter_file_over_a_longer_one_leaves_exactly_the_received_bytes()
    {
        GhostDataHandler2D.ReceiveReplay("ghost", WorkedExample);

        Assert.True(GhostDataHandler2D.ReceiveReplay("ghost", [1, 2, 3]));

        // The old file had 70 bytes; none of the 67 beyond the new length may remain.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(world.FileOf("ghost")));
        Assert.Equal(new byte[] { 1, 2, 3 }, GhostDataHandler2D.ShareReplay("ghost"));
    }

    [Fact]
    public void Receiving_no_bytes_or_a_name_leaving_the_folder_answers_false_and_writes_nothing()
    {
        // Neither null nor a path that leads out of the folder throws to the caller. Each is
        // answered with false and leaves one line naming an exception, at level Log and not Error.
        Assert.False(GhostDataHandler2D.ReceiveReplay("nothing", null));
        Assert.False(GhostDataHandler2D.ReceiveReplay("../outside", WorkedExample));

        Assert.False(File.Exists(world.FileOf("nothing")));
        Assert.False(File.Exists(Path.Combine(GhostDataHandler2D.ReplaysFolder, "..", "outside.ghost")));
        Assert.Equal(2, world.Log.At(LogLevel.Log).Count(line => line.Contains("Exception")));
    }

    [Fact]
    public void Missing_files_give_their_warnings_and_change_nothing()
    {
        // The ways in differ on a missing file: LoadToCache and DeleteSavedReplay warn,
        // ShareReplay logs an error and returns null, and LoadGhost throws.
        GhostDataHandler2D.LoadToCache("absent");
        GhostDataHandler2D.DeleteSavedReplay("absent");
        var shared = GhostDataHandler2D.ShareReplay("absent");

        Assert.False(GhostDataHandler2D.IsCached("absent"));
        Assert.Throws<FileNotFoundException>(() => GhostDataHandler2D.LoadGhost("absent"));
        Assert.Null(shared);
        Assert.Contains("No such replay saved absent", world.Log.At(LogLevel.Warning));
        Assert.Contains("No such replay: absent - Deleting aborted", world.Log.At(LogLevel.Warning));
        Assert.Contains("No such file", world.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Delete_removes_the_file_and_exists_follows_it()
    {
        GhostDataHandler2D.ReceiveReplay("ghost", WorkedExample);
        Assert.True(GhostDataHandler2D.CheckIfExists("ghost"));

        GhostDataHandler2D.DeleteSavedReplay("ghost");

        Assert.False(GhostDataHandler2D.CheckIfExists("ghost"));
    }

    /// <summary>
    /// In the example the name's length is byte 0, its letter byte 1, the track count bytes 2 to 5
    /// and the sample count bytes 21 to 24, which the patches aim at. The patched sample count is
    /// 2147483647, and the patched string length is 1 shifted left by 28, or 268435456. A 32-bit
    /// length fits in five groups of seven bits, so a prefix of six bytes is refused.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "cut inside a sample", WorkedExample[..50] },
        { "cut after the track count", WorkedExample[..6] },
        { "empty", [] },
        { "more tracks than the file holds", Patched(2, [0x02, 0, 0, 0]) },
        { "a sample count far beyond the file", Patched(21, [0xff, 0xff, 0xff, 0x7f]) },
        { "a string longer than the file", Patched(0, [0x80, 0x80, 0x80, 0x80, 0x01]) },
        { "a length prefix of six bytes", [0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
        { "bytes that are not UTF-8", Patched(1, [0xff]) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_logged_and_nothing_is_cached_or_left_in_the_scene(string what, byte[] bytes)
    {
        GhostDataHandler2D.ReceiveReplay("broken", bytes);
        // Counted after receiving and before loading, so that only objects built by the failed
        // load could change it.
        var ghostsBefore = Phantra2D.ghostParent!.Transform.ChildCount;

        Assert.ThrowsAny<Exception>(() => GhostDataHandler2D.LoadGhost("broken"));

        Assert.False(GhostDataHandler2D.IsCached("broken"), what);
        Assert.Single(world.Log.At(LogLevel.Error), line => line.StartsWith("Deserialization failed - eC12 : "));
        // No frame runs in between, so the failed load must have left nothing behind by the time
        // it throws.
        Assert.Equal(ghostsBefore, Phantra2D.ghostParent.Transform.ChildCount);
    }

    [Fact]
    public void Negative_counts_read_as_no_entries()
    {
        // The count ffffffff is -1 as a signed number. It counts as zero tracks, while a positive
        // count larger than the file holds is refused.
        var noTracks = Convert.FromHexString("0152" + "ffffffff");

        GhostDataHandler2D.ReceiveReplay("negative", noTracks);

        Assert.Empty(GhostDataHandler2D.LoadGhost("negative").replayCollection);
    }

    /// <summary>
    /// Overwrites bytes of a copy in place, so the length stays 70 and later fields keep their
    /// offsets. CopyTo throws if the replacement would run past the end.
    /// </summary>
    private static byte[] Patched(int at, byte[] replacement)
    {
        var bytes = (byte[])WorkedExample.Clone();
        replacement.CopyTo(bytes, at);
        return bytes;
    }
}
