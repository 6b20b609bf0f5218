using System.Numerics;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Autoplay;

// Plays swings on a level through the engine's input, as a finger would: the pointer goes down and
// up in the middle of the screen, reaching the game at the start of the frame it is meant for.
public static class AutoplayRunner
{
    // The middle of the design screen, away from every button of the in-game page.
    public static readonly Vector2 PressPoint = new(540f, 1100f);

    // Starts the level in a fresh world and plays the swings until the finish, the first death when
    // asked to stop there, or the frame limit; keeps what it saw of each frame when asked to.
    public static AutoplayResult Play(GameMode mode, int level, IReadOnlyList<AutoplaySwing> swings, int maxFrames, bool stopAtDeath, bool keepFrames)
    {
        using var world = new AutoplayWorld();
        return Play(world, mode, level, swings, maxFrames, stopAtDeath, keepFrames);
    }

    public static AutoplayResult Play(AutoplayWorld world, GameMode mode, int level, IReadOnlyList<AutoplaySwing> swings, int maxFrames, bool stopAtDeath, bool keepFrames)
    {
        var inputs = Schedule(swings);
        var frames = keepFrames ? new List<AutoplayFrame>(maxFrames) : new List<AutoplayFrame>();
        var watcher = new PlayerWatcher();
        world.StartLevel(mode, level);
        var next = 0;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            while (next < inputs.Count && inputs[next].Frame <= frame)
            {
                if (inputs[next].Press) world.Host.Input.Press(PressPoint);
                else world.Host.Input.Release(PressPoint);
                next++;
            }
            world.Host.RunFrame();
            var seen = watcher.Look(frame);
            if (keepFrames) frames.Add(seen);
            if (seen.Finished) return watcher.Result(AutoplayOutcome.Finished, frame, frames);
            if (stopAtDeath && seen.Deaths > 0) return watcher.Result(AutoplayOutcome.Died, frame, frames);
        }
        return watcher.Result(AutoplayOutcome.OutOfFrames, maxFrames, frames);
    }

    // The presses and releases of the swings in the order they are due, frames counted from the level's start.
    public static List<(int Frame, bool Press)> Schedule(IReadOnlyList<AutoplaySwing> swings)
    {
        var inputs = new List<(int Frame, bool Press)>();
        foreach (var swing in swings)
        {
            inputs.Add((swing.Press, true));
            if (swing.Release is { } release) inputs.Add((release, false));
        }
        inputs.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Press.CompareTo(b.Press));
        return inputs;
    }

    // Follows the registered player: its deaths (each time it is taken off for a respawn) and the
    // rank of its targets from left to right.
    private sealed class PlayerWatcher
    {
        private PlayerController? watched;
        private Target[] byRank = [];
        private bool couldGrab;

        private Vector2[] targets = [];
        private Vector2? finish;

        public int Deaths { get; private set; }

        public AutoplayResult Result(AutoplayOutcome outcome, int frame, List<AutoplayFrame> frames) => new(outcome, frame, Deaths, frames, targets, finish);

        public AutoplayFrame Look(int frame)
        {
            var player = PlayerController.player;
            if (player is null || player.IsDestroyed) return new AutoplayFrame(frame, false, false, default, default, -1, default, -1, default, Deaths, false);
            if (player != watched) Watch(player);
            if (couldGrab && !player.canGrap && !player.finished) Deaths++;
            couldGrab = player.canGrap;
            var body = player._rb;
            var hooked = player.hookedTarget;
            var closest = player.closestTarget;
            return new AutoplayFrame(
                frame,
                true,
                player.canGrap,
                Flat(player.Transform.Position),
                body?.Velocity ?? Vector2.Zero,
                RankOf(hooked),
                hooked is null ? default : Flat(hooked.Transform.Position),
                RankOf(closest),
                closest is null ? default : Flat(closest.Transform.Position),
                Deaths,
                player.finished);
        }

        private void Watch(PlayerController player)
        {
            watched = player;
            couldGrab = false;
            byRank = player.targets.Where(target => target is not null).OrderBy(target => target.Transform.Position.X).ToArray();
            targets = byRank.Select(target => Flat(target.Transform.Position)).ToArray();
            finish = Engine.Scene.SceneObject.Find(PlayerController.FinishName) is { } line ? Flat(line.Transform.Position) : null;
        }

        private int RankOf(Target? target) => target is null ? -1 : Array.IndexOf(byRank, target);

        private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
    }
}
