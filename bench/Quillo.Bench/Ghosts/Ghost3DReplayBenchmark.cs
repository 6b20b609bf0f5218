using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Time;
using Quillo.Game.App;
using Revenbloom;

namespace Quillo.Bench.Ghosts;

// The cost per frame of two ghosts of the sample figure (a skinned mesh and its seven bones, its
// blend shapes recorded too), each a twenty-second walk recorded at High and filled in at load:
// the replayer alone (a binary search and a lookup per track), and a whole headless frame with both
// skinned on the CPU and drawn through the perspective camera to the recorder. Time wraps before a
// ghost ends, so every measured frame replays both.
[MemoryDiagnoser]
public class Ghost3DReplayBenchmark
{
    private const float RunSeconds = 20f;

    private readonly DrawRecorder surface = new();
    private readonly List<string> ids = new();
    private string folder = "";
    private HeadlessHost host = null!;
    private float now;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quillo-ghost3d-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder);
        host = new HeadlessHost(frameSeconds: 0.02f);
        var camera = new SceneObject("Camera").AddComponent<PerspectiveCamera>();
        camera.Transform.Position = new Vector3(0f, 3f, -12f);
        var tool = new SceneObject("Phantra");
        new SceneObject("Ghosts").Transform.SetParent(tool.Transform, keepWorldPlacement: false);
        var front = tool.AddComponent<Phantra>();
        var figure = Ghost3DCheckScene.BuildFigure(Ghost3DCheckScene.RunnerMaterial);
        front.startRecording(figure, "walk", true, PhantraResolution.High);
        for (var t = 0f; t <= RunSeconds; t += 0.02f) Walk(figure, t);
        front.stopRecording("walk");
        figure.SceneObject.SetActive(false);
        for (var ghost = 0; ghost < 2; ghost++)
        {
            var id = front.loadReplay("walk");
            front.startReplaying(id);
            ids.Add(id);
        }
        for (var i = 0; i < 120; i++) OneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void ReplayTwoFigures()
    {
        now = now + 0.02f > RunSeconds - 1f ? 0f : now + 0.02f;
        GhostReplayHandler.StepAll(now);
    }

    [Benchmark]
    public void OneFrame()
    {
        var first = GhostReplayHandler.recordedObjects[ids[0]].replayCollection[0];
        if (Time.ScaledTime - first.started > RunSeconds - 1f) Restart();
        host.Runtime.RunFrame(host.FrameSeconds, surface);
    }

    private void Restart()
    {
        foreach (var id in ids)
        {
            foreach (var track in GhostReplayHandler.recordedObjects[id].replayCollection) track.started = Time.ScaledTime;
        }
    }

    private void Walk(Ghostable figure, float t)
    {
        var swing = MathF.Sin(t * 9f);
        foreach (var bone in figure.bones)
        {
            if (bone is null) continue;
            if (bone.id == "Hips") bone.Transform.Position = new Vector3(MathF.Sin(t * 0.5f) * 3f, 1f, 0f);
            if (bone.id is "LegL" or "ArmR") bone.Transform.LocalEulerAngles = new Vector3(35f * swing, 0f, 0f);
            if (bone.id is "LegR" or "ArmL") bone.Transform.LocalEulerAngles = new Vector3(-35f * swing, 0f, 0f);
        }
        figure.skinnedMeshRender!.SetBlendShapeWeight(0, 0.5f + 0.5f * swing);
        host.RunFrame();
    }
}
