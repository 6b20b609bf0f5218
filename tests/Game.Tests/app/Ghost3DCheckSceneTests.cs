/*
 * Runs the 3D ghost check scene without a window and follows it from recording a run to racing the
 * saved copy. The constructor starts the scene and steps two frames, so each test begins with a
 * live check object. The tests then step frames until the check changes state or replay, and judge
 * it by the recorded draw commands, the saved file and the replay ids.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Game.App;
using Quillo.Game.Tests.Foundation;
using Revenbloom;

namespace Quillo.Game.Tests.App;

public sealed class Ghost3DCheckSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the log is already captured while the
    /// scene starts, and the test for no errors covers loading too.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly DrawRecorder recorder = new();
    private readonly HeadlessHost host;
    private readonly Ghost3DCheck check;

    public Ghost3DCheckSceneTests()
    {
        host = new HeadlessHost(frameSeconds: 1f / 60f, surface: recorder);
        GameScenes.Start(Ghost3DCheckScene.Name);
        // The scene loads at the end of the first frame and is drawn in the second.
        host.RunFrames(2);
        check = SceneObject.FindObjectOfType<Ghost3DCheck>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The expected counts are for one frame's drawing: after twenty racing frames there must be
    /// two figures, not forty.
    /// </summary>
    private List<DrawCommand> Meshes(string name) => recorder.Commands.Where(command => command.Kind == DrawCommandKind.Mesh && command.Text == name).ToList();

    [Fact]
    public void The_run_is_recorded_saved_read_back_from_its_file_and_raced_by_a_second_run()
    {
        Assert.Equal(Ghost3DCheck.State.Recording, check.Current);
        Assert.Single(Meshes("Figure"));

        Assert.True(host.RunUntil(() => check.Current == Ghost3DCheck.State.Racing, maxFrames: 300));

        Assert.True(File.Exists(GhostDataHandler2D.ReplaysFolder + Ghost3DCheck.SaveName + GhostDataHandler2D.Extension));
        Assert.True(GhostDataHandler.IsCached(Ghost3DCheck.SaveName));
        host.RunFrames(20);
        // The live figure and its ghost, each with its lantern, in their own colours.
        var figures = Meshes("Figure");
        Assert.Equal(2, figures.Count);
        Assert.Contains(figures, command => command.Material?.Name == "Runner");
        Assert.Contains(figures, command => command.Material?.Name == "GhostFigure");
        Assert.Equal(2, Meshes("Lantern").Count);
        Assert.Empty(log.At(Quillo.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_ghost_finishes_its_run_and_races_again()
    {
        Assert.True(host.RunUntil(() => check.Current == Ghost3DCheck.State.Racing, maxFrames: 300));
        // Kept before the wait, because a changed id is what shows that the ghost has started
        // over.
        var first = check.ReplayId;

        Assert.True(host.RunUntil(() => check.ReplayId != first, maxFrames: 300));

        Assert.False(Phantra.instance!.isReplaying(first));
        Assert.True(Phantra.instance.isReplaying(check.ReplayId));
    }
}
