using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Game.Autoplay;
using Tolvar.Services.ExternalServices.Analytics;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Ghosts.Race;

// A whole race against the four shipped ghosts, drawn, as the level report plays it: the player never
// presses, so it falls and comes back again and again while the ghosts swing to the finish, and the
// race ends for it too once the last ghost is in. Once the game has played it once, every frame of a
// second race from shortly after the spawn to the end screen allocates nothing, the frames after the
// player's finish included (the finish's analytics on their way to the SDKs), but for the frames
// that do the work of an event: a death, the player's appearance after it, the finish, and those in
// which analytics lines reach the SDK stand-ins.
public sealed class SteadyRaceAllocationTests
{
    private const int AfterSpawn = 10;
    private const int MostFrames = 60 * 120;

    [Fact]
    public void Frames_of_a_race_played_again_allocate_nothing_but_where_something_happens()
    {
        var recorder = new DrawRecorder();
        Play(recorder);

        var (allocating, played, finishedAt) = Play(recorder);

        Assert.True(finishedAt > 0, "the player never finished the race");
        Assert.True(played > 1000, $"only {played} steady frames from the spawn to the end screen");
        Assert.Empty(allocating);
    }

    private static (List<(int Frame, long Bytes)> Allocating, int Played, int FinishedAt) Play(DrawRecorder recorder)
    {
        var analyticsWritten = false;
        void OnWritten(LogLevel level, string message) => analyticsWritten |= message.StartsWith(AnalyticsEventLog.LinePrefix, StringComparison.Ordinal);
        EngineLog.Written += OnWritten;
        try
        {
            using var world = new AutoplayWorld();
            world.Host.Surface = recorder;
            world.StartLevel(GameMode.Race, 1);
            var endScreen = world.Hub.uiManager!.endGameCanvas!;
            var allocating = new List<(int Frame, long Bytes)>(256);
            var spawn = -1;
            var played = 0;
            var finishedAt = -1;
            var couldGrab = false;
            for (var frame = 0; frame < MostFrames && !endScreen.ActiveInHierarchy; frame++)
            {
                analyticsWritten = false;
                var before = GC.GetAllocatedBytesForCurrentThread();
                recorder.BeginFrame();
                world.Host.RunFrame();
                recorder.EndFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var player = PlayerController.player;
                if (spawn < 0 && player is not null) spawn = frame;
                var canGrab = player is { IsDestroyed: false, canGrap: true };
                var happened = canGrab != couldGrab || analyticsWritten || endScreen.ActiveInHierarchy;
                couldGrab = canGrab;
                if (finishedAt < 0 && player is { finished: true })
                {
                    finishedAt = frame;
                    happened = true;
                }
                if (spawn < 0 || frame < spawn + AfterSpawn || happened) continue;
                played++;
                if (bytes > 0) allocating.Add((frame, bytes));
            }
            return (allocating, played, finishedAt);
        }
        finally
        {
            EngineLog.Written -= OnWritten;
        }
    }
}
