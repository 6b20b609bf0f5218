using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Revenbloom;

namespace Quillo.Game.App;

// Drives the 3D ghost check: one recorded run in the front lane, then the ghost of it read back
// from its file, replaying in the front lane while the live figure runs again in the back lane.
public sealed class Ghost3DCheck : Component
{
    public const string RecordingName = "Ghost3DCheck";
    public const string SaveName = "Ghost3DCheck-run";
    public const float RunSeconds = 1.6f;
    public const float FrontLane = 0f;
    public const float BackLane = 3.2f;

    public Phantra? phantra;
    public Ghostable? figure;
    public Ghostable? lantern;
    public UIText? label;

    private State state;
    private float runStarted;
    private string replayId = "";

    public enum State
    {
        Recording,
        Saving,
        Racing,
    }

    public State Current => state;
    public string ReplayId => replayId;

    protected override void OnStart()
    {
        if (phantra is null || figure is null || lantern is null) return;
        phantra.OnSaved += Saved;
        phantra.OnFinished += Finished;
        runStarted = Time.ScaledTime;
        Pose(0f, FrontLane);
        phantra.startRecording([figure, lantern], RecordingName, true, PhantraResolution.High);
        Show("Recording the run");
    }

    protected override void OnDestroyed()
    {
        if (phantra is null) return;
        phantra.OnSaved -= Saved;
        phantra.OnFinished -= Finished;
    }

    protected override void OnUpdate()
    {
        if (phantra is null || figure is null) return;
        var elapsed = Time.ScaledTime - runStarted;
        switch (state)
        {
            case State.Recording when elapsed >= RunSeconds:
                phantra.stopRecording(RecordingName);
                phantra.saveRecordingFromCache(RecordingName, false, SaveName);
                state = State.Saving;
                Pose(0f, BackLane);
                Show("Saving the ghost");
                break;
            case State.Recording:
                Pose(elapsed, FrontLane);
                break;
            case State.Racing:
                Pose(Math.Min(elapsed, RunSeconds), BackLane);
                break;
        }
    }

    // The saved file is read back (the save name is not cached yet) and raced by a second run.
    private void Saved(string name)
    {
        if (name != SaveName) return;
        StartRace();
    }

    private void Finished(string id)
    {
        if (id == replayId) StartRace();
    }

    private void StartRace()
    {
        if (phantra is null) return;
        replayId = phantra.loadReplay(SaveName);
        phantra.startReplaying(replayId);
        runStarted = Time.ScaledTime;
        state = State.Racing;
        Show("Ghost (front) and live run (back)");
    }

    private void Show(string text)
    {
        if (label is not null) label.text = text;
    }

    // The figure at t seconds into its walk: across the ground, legs and arms swinging, the spine
    // swaying, the head nodding, puffing and leaning as it goes; the lantern floats over it.
    private void Pose(float t, float lane)
    {
        if (figure is null) return;
        var swing = MathF.Sin(t * 9f);
        var bones = figure.bones;
        var hips = Bone("Hips");
        if (hips is not null)
        {
            hips.Transform.Position = new Vector3(-1.3f + 1.6f * t, 1f + 0.05f * MathF.Abs(swing), lane);
            hips.Transform.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        }
        Turn("LegL", new Vector3(35f * swing, 0f, 0f));
        Turn("LegR", new Vector3(-35f * swing, 0f, 0f));
        Turn("ArmL", new Vector3(-40f * swing, 0f, -10f));
        Turn("ArmR", new Vector3(40f * swing, 0f, 10f));
        Turn("Spine", new Vector3(0f, 0f, 8f * MathF.Sin(t * 4.5f)));
        Turn("Head", new Vector3(12f * MathF.Sin(t * 6f), 0f, 0f));
        var skinned = figure.skinnedMeshRender;
        skinned?.SetBlendShapeWeight(0, 0.5f + 0.5f * MathF.Sin(t * 5f));
        skinned?.SetBlendShapeWeight(1, 0.5f - 0.5f * MathF.Cos(t * 3f));
        if (lantern is not null && hips is not null)
        {
            lantern.Transform.Position = hips.Transform.Position + new Vector3(0.5f, 1.35f + 0.1f * MathF.Sin(t * 3f), 0f);
            lantern.Transform.EulerAngles = new Vector3(0f, 120f * t, 0f);
        }

        Ghostable? Bone(string id) => Array.Find(bones, bone => bone?.id == id);

        void Turn(string id, Vector3 euler)
        {
            if (Bone(id) is { } bone) bone.Transform.LocalEulerAngles = euler;
        }
    }
}
