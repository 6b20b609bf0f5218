using Quillo.Engine.Drawing;
using Quillo.Game.Autoplay;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Autoplay;

// A whole level as a player plays it, drawn: the stored plan of Challenge 19 swings past cannons
// that fire pooled balls, bouncing bumpers and moving targets; Normal 36's player falls into the sea
// just before the finish, so the sea's splash shows in play. Once the game has played it once (its
// code compiled, the drawing's lists grown), every frame of a second play from shortly after the
// spawn (the level's start reaching the analytics SDKs) to the one before the finish allocates nothing.
public sealed class SteadyLevelAllocationTests
{
    private const int AfterSpawn = 10;

    [Theory]
    [InlineData(GameMode.Challenge, 19)]
    [InlineData(GameMode.Normal, 36)]
    public void Frames_of_a_level_played_again_allocate_nothing_from_the_spawn_to_the_finish(GameMode mode, int level)
    {
        var plan = AutoplayPlan.Load(mode, level)!;
        var recorder = new DrawRecorder();
        Play(plan, recorder);

        var (frames, played) = Play(plan, recorder);

        Assert.True(played > 2000, $"only {played} frames from the spawn to the finish");
        Assert.Empty(frames);
    }

    // The frames from the spawn to the finish that allocated, with what they allocated, and how many
    // frames that span has.
    private static (List<(int Frame, long Bytes)> Allocating, int Played) Play(AutoplayPlan plan, DrawRecorder recorder)
    {
        using var world = new AutoplayWorld();
        world.Host.Surface = recorder;
        var inputs = AutoplayRunner.Schedule(plan.Swings);
        world.StartLevel(plan.Mode, plan.Level);
        var allocating = new List<(int Frame, long Bytes)>(4096);
        var spawn = -1;
        var played = 0;
        var next = 0;
        for (var frame = 0; frame <= plan.FinishFrame; frame++)
        {
            while (next < inputs.Count && inputs[next].Frame <= frame)
            {
                if (inputs[next].Press) world.Host.Input.Press(AutoplayRunner.PressPoint);
                else world.Host.Input.Release(AutoplayRunner.PressPoint);
                next++;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            recorder.BeginFrame();
            world.Host.RunFrame();
            recorder.EndFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spawn < 0 && PlayerController.player is not null) spawn = frame;
            if (PlayerController.player is { finished: true }) break;
            if (spawn < 0 || frame < spawn + AfterSpawn) continue;
            played++;
            if (bytes > 0) allocating.Add((frame, bytes));
        }
        return (allocating, played);
    }
}
