using System.Numerics;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

public sealed class GhostRecorder3DTests : IDisposable
{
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
        Front.startRecording(figure, "pose", PhantraResolution.VeryHigh);
        world.Host.RunFrames(3);
        Front.stopRecording("pose");

        var id = Front.loadReplay("pose");
        Front.startReplaying(id);
        world.Host.RunFrame();

        var replay = GhostReplayHandler.recordedObjects[id];
        Assert.Equal(8, replay.replayCollection.Count);
        foreach (var bone in figure.bones)
        {
            var ghostBone = replay.replayCollection.Select(track => track.ghostObject).Single(ghost => ghost?.GetComponent<GhostBone>()?.id == bone!.id)!;
            Assert.True(Vector3.Distance(bone!.Transform.Position, ghostBone.Transform.Position) < 1e-4f, bone.id + " is not where it was recorded");
            Assert.True(MathF.Abs(Quaternion.Dot(bone.Transform.Rotation, ghostBone.Transform.Rotation)) > 0.9999f, bone.id + " is not turned as recorded");
        }
    }
}
