/*
 * Measures ghost replay from synthetic runs that setup generates, saves and loads again under a
 * temporary folder. Setup points the data and packaged folders there, writes the sprite files,
 * builds the host and camera, then starts a replay per ghost and warms up. The two benchmarks
 * share the static replay handler but keep separate clocks: one steps the handler with its own
 * wrapped time, the other runs the host and restarts the tracks against the engine's time. Cleanup
 * deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Time;
using Revenbloom;

namespace Quillo.Bench.Ghosts;

// The cost per frame of four race ghosts, each a two-minute run of three sprite parts read back
// from its ".ghost" file: the replayer alone (a binary search and a table lookup per track), and a
// whole headless frame with the ghosts drawn to the recorder. Time wraps before a ghost ends, so
// every measured frame replays all four.
[MemoryDiagnoser]
public class GhostReplayBenchmark
{
    public const int GhostCount = 4;
    private const int Parts = 3;
    private const float RunSeconds = 120f;
    private const float Step = 0.02f;

    private readonly DrawRecorder surface = new();
    private string folder = "";
    private HeadlessHost host = null!;
    private float now;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quillo-ghost-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.Combine(folder, "saved"));
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, Path.Combine(folder, "packaged"));
        // Written before the runs are built, because Run instantiates its tracked objects from
        // these same part ids.
        for (var part = 0; part < Parts; part++) WriteSprite("part" + part);
        host = new HeadlessHost(frameSeconds: 1f / 60f);
        var camera = new SceneObject("Camera").AddComponent<Quillo.Engine.Cameras.Camera>();
        camera.orthographicSize = 10f;
        var front = new SceneObject("Phantra2D").AddComponent<Phantra2D>();
        for (var ghost = 0; ghost < GhostCount; ghost++)
        {
            var name = "ghost" + ghost;
            GhostDataHandler2D.SaveGhost(name, Run(name, ghost));
            front.startReplaying(front.loadReplay(name));
        }
        // Two seconds of frames at 60 a second, so first-use work falls outside the measurement.
        for (var i = 0; i < 120; i++) OneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so the folder is deleted only after it has shut down.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void ReplayFourGhosts()
    {
        now = Wrap(now + 1f / 60f);
        GhostReplayHandler2D.StepAll(now);
    }

    [Benchmark]
    public void OneFrame()
    {
        // The first track of the first ghost speaks for the rest, as Restart gives every track the
        // same start time.
        if (Time.ScaledTime - GhostReplayHandler2D.recordedObjects[0].replayCollection[0].started > RunSeconds - 1f) Restart();
        host.Runtime.RunFrame(host.FrameSeconds, surface);
    }

    /// <summary>
    /// Wraps one second early: past 119 s the time returns to 0, short of the last sample at 120 s.
    /// </summary>
    private static float Wrap(float time) => time > RunSeconds - 1f ? 0f : time;

    private static void Restart()
    {
        foreach (var replay in GhostReplayHandler2D.recordedObjects)
        {
            // Moves the starts up to the present rather than turning engine time back, so elapsed
            // time begins again at zero.
            foreach (var track in replay.replayCollection) track.started = Time.ScaledTime;
        }
    }

    private void WriteSprite(string id)
    {
        var file = Path.Combine(folder, "packaged", "resources", Ghostable2D.SpritesFolder(id), "pose.shape");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"shape\": \"circle\", \"width\": 40}");
    }

    // A run along a wave, one sample per physics step, for each part.
    private static GhostRecordContainer2D Run(string name, int ghost)
    {
        var recording = new GhostRecordContainer2D(name);
        for (var part = 0; part < Parts; part++)
        {
            var id = "part" + part;
            var tracked = Ghostable2D.InstantiateSavedSprites(id, []).GetComponent<Ghostable2D>()!;
            var track = new GhostRecordStruct2D(name, 100, 0f, tracked);
            // Time is multiplied out from the step instead of summed, so rounding does not build
            // up; steps 0 to 6000 give 6001 samples a track.
            for (var step = 0; step * Step <= RunSeconds; step++)
            {
                var t = step * Step;
                var position = new Vector3(t * 3f, MathF.Sin(t + ghost) * 4f + part * 0.3f, 0f);
                // One turn takes 12 s, and the flag from step % 50 flips every 25 steps, or half a
                // second.
                track.ghostMovements[t] = new GhostTransform2D(position, Vector3.One, new Vector3(0f, 0f, t * 30f % 360f), "pose", true, step % 50 < 25, false);
            }
            recording.recordCollection.Add(track);
        }
        return recording;
    }
}
