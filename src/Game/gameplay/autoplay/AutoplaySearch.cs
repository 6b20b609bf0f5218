using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.Resources;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Autoplay;

// Looks for swings that win a level by playing it, the way a patient player learns one. From a flight
// it tries pressing when a target further on is the nearest and the rope would start a good forward
// swing; on each hook it tries letting go where the flight would peak just before the next target
// (or comes down on the finish), and at a few angles past the lowest point of the swing. Each choice is played
// out; the most promising position reached so far (the furthest target hooked, the height its energy
// could still reach, the best grab on offer) is the one taken up next, so a choice that leads nowhere is
// given up for an earlier one.
// Every try replays the level from its start, so what it finds plays the same way again.
public sealed class AutoplaySearch
{
    public const string PlayerTemplatePath = "Player/BasicPlayer";

    // How long a flight or a hold is followed before the next choice; after the last release, how long
    // the player has to reach the finish.
    private const int FlightFrames = 200;
    private const int HoldFrames = 240;
    private const int FinishFrames = 420;

    private const float RankWorth = 10f;
    private const float GrabWorth = 0.5f;
    private const float HeightWorth = 5f;
    private const int PressSpacing = 4;
    private const int PressChoices = 4;
    // Degrees from straight below the target, behind it, and the rope length that best start a swing.
    private const float GrabAngle = -35f;
    private const float MaxGrabAngle = 80f;
    private const float GrabRope = 5.5f;

    private const int ReleaseSpacing = 2;
    private const int PeakChoices = 4;
    private const int LandingChoices = 24;
    // Where a flight best peaks before the next target.
    private const float PeakBelowTarget = 1.5f;
    private const float PeakBeforeTarget = 2f;
    // Degrees past the lowest point, in front of the hook, still swinging forward or coming back.
    private static readonly (float Angle, bool Forward)[] ReleaseAngles =
    [
        (40f, true), (55f, true), (25f, true), (70f, true), (10f, true), (45f, false), (25f, false),
    ];

    private readonly GameMode mode;
    private readonly int level;
    private readonly int budget;
    private readonly float kick;
    private readonly float gravity;
    // A hesitant player (a race ghost of a lower difficulty) keeps hold of every rope at least this many frames.
    private readonly int minimumHold;

    public AutoplaySearch(GameMode mode, int level, int budget, int minimumHold = 0)
    {
        this.mode = mode;
        this.level = level;
        this.budget = budget;
        this.minimumHold = minimumHold;
        // A released player flies as the player template makes it.
        var template = Resources.Load<PlayerController>(PlayerTemplatePath) ?? throw new InvalidOperationException($"no player template at '{PlayerTemplatePath}'");
        var body = template.GetComponent<Body>();
        kick = template.ropeImpulseActive ? template.ropeImpulseForce / (body?.Mass ?? 1f) : 0f;
        gravity = -PhysicsWorld.DefaultGravity.Y * (body?.GravityScale ?? 1f);
    }

    // Levels played so far, each from its start.
    public int Tries { get; private set; }

    // Positions given up: every choice from them ended in a death or nowhere.
    public int DeadEnds { get; private set; }

    public IReadOnlyList<AutoplaySwing>? Found { get; private set; }

    public AutoplayResult? Winning { get; private set; }

    // Every win found, in the order found.
    public List<(IReadOnlyList<AutoplaySwing> Swings, AutoplayResult Result)> Wins { get; } = new();

    // The furthest the player got, and the swings that took it there: what a failed search shows.
    public float FurthestX { get; private set; } = float.NegativeInfinity;

    public IReadOnlyList<AutoplaySwing> FurthestSwings { get; private set; } = [];

    public bool Run() => Run(1);

    // Goes on looking after the first win until it has found the wins wanted or spent its budget;
    // true when it found any. The first win stays the one found.
    public bool Run(int wanted)
    {
        var frontier = new PriorityQueue<Position, float>();
        var start = Reach([]);
        if (start.Flight.IsWon) return Win(start, wanted) || Wins.Count > 0;
        frontier.Enqueue(start, -start.Promise);
        while (frontier.TryDequeue(out var position, out _) && Tries < budget)
        {
            var livelyChildren = 0;
            foreach (var next in Choices(position))
            {
                if (next.Flight.IsWon)
                {
                    if (Win(next, wanted)) return true;
                    livelyChildren++;
                    continue;
                }
                if (float.IsNegativeInfinity(next.Promise)) continue;
                frontier.Enqueue(next, -next.Promise);
                livelyChildren++;
                if (Tries >= budget) break;
            }
            if (livelyChildren == 0) DeadEnds++;
        }
        return Wins.Count > 0;
    }

    private bool Win(Position position, int wanted)
    {
        Wins.Add((position.Swings, position.Flight));
        Found ??= position.Swings;
        Winning ??= position.Flight;
        return Wins.Count >= wanted;
    }

    // Every press worth trying from a flight, each held and let go at the releases worth trying.
    private IEnumerable<Position> Choices(Position from)
    {
        foreach (var press in PressFrames(from))
        {
            var holding = new List<AutoplaySwing>(from.Swings) { new(press, null) };
            var hold = Try(holding, press + HoldFrames);
            if (hold.IsWon)
            {
                yield return new Position(holding, hold, from.Rank, 0f);
                yield break;
            }
            foreach (var release in ReleaseFrames(hold, press))
            {
                if (Tries >= budget) yield break;
                yield return Reach(new List<AutoplaySwing>(from.Swings) { new(press, release) });
            }
        }
    }

    // Plays the swings and the flight after them, and judges where that leaves the player.
    private Position Reach(List<AutoplaySwing> swings)
    {
        var flight = Try(swings, LastFrame(swings) + FlightFrames + FinishFrames);
        var rank = -1;
        foreach (var seen in flight.Frames) rank = Math.Max(rank, seen.HookedRank);
        var best = float.PositiveInfinity;
        var height = float.NegativeInfinity;
        foreach (var seen in Grabs(flight, swings, rank))
        {
            best = MathF.Min(best, GrabCost(seen));
            height = MathF.Max(height, seen.Position.Y + seen.Velocity.LengthSquared() / (2f * gravity));
        }
        // Nothing left to grab from here: a dead end, unless it won. Further on is better, and so is
        // flying with more energy (the height it could reach), which the rest of the level will need.
        var promise = float.IsPositiveInfinity(best) ? float.NegativeInfinity : rank * RankWorth + height * HeightWorth - best * GrabWorth;
        return new Position(swings, flight, rank, promise);
    }

    private AutoplayResult Try(List<AutoplaySwing> swings, int frames)
    {
        Tries++;
        var result = AutoplayRunner.Play(mode, level, swings, frames, stopAtDeath: true, keepFrames: true);
        foreach (var seen in result.Frames)
        {
            if (!seen.HasPlayer || !seen.CanGrab || seen.Position.X <= FurthestX) continue;
            FurthestX = seen.Position.X;
            FurthestSwings = swings.ToList();
        }
        return result;
    }

    private static IEnumerable<int> PressFrames(Position from) =>
        Grabs(from.Flight, from.Swings, from.Rank).OrderBy(GrabCost).ThenBy(seen => seen.Frame).Take(PressChoices).Select(seen => seen.Frame);

    // Frames after the last swing at which a press would hook, from below and behind it, a target
    // further on than any hooked so far.
    private static IEnumerable<AutoplayFrame> Grabs(AutoplayResult flight, List<AutoplaySwing> swings, int lastRank)
    {
        var after = swings.Count == 0 ? 0 : LastFrame(swings) + 1;
        foreach (var seen in flight.Frames)
        {
            if (seen.Frame < after || seen.Frame % PressSpacing != 0) continue;
            if (!seen.HasPlayer || !seen.CanGrab || seen.HookedRank >= 0 || seen.ClosestRank <= lastRank) continue;
            if (seen.Position.Y >= seen.ClosestPosition.Y) continue;
            var angle = AngleFromBelow(seen.Position, seen.ClosestPosition);
            if (angle > -MaxGrabAngle && angle < 0f) yield return seen;
        }
    }

    // Short ropes keep the swing high; a rope starting well behind the target swings forward.
    private static float GrabCost(AutoplayFrame seen)
    {
        var rope = Vector2.Distance(seen.Position, seen.ClosestPosition);
        return MathF.Abs(rope - GrabRope) + MathF.Abs(AngleFromBelow(seen.Position, seen.ClosestPosition) - GrabAngle) / 30f;
    }

    // The frames of the hold whose flight would peak best, then the first at each release angle.
    private IEnumerable<int> ReleaseFrames(AutoplayResult hold, int press)
    {
        var hooked = hold.Frames.Where(seen => seen.Frame > press + minimumHold && seen.HookedRank >= 0).ToList();
        if (hooked.Count == 0) return [];
        var rank = hooked[0].HookedRank;
        Vector2? next = rank + 1 < hold.Targets.Count ? hold.Targets[rank + 1] : null;
        // On the last target only the landing is left to get right: more of the hold is tried.
        var chosen = hooked.Where(seen => seen.Frame % ReleaseSpacing == 0)
            .OrderBy(seen => FlightCost(seen, next, hold.Finish))
            .Take(next is null ? LandingChoices : PeakChoices)
            .Select(seen => seen.Frame)
            .ToList();
        foreach (var (angle, forward) in ReleaseAngles)
        {
            foreach (var seen in hooked)
            {
                if (seen.Velocity.X > 0f != forward) continue;
                var past = AngleFromBelow(seen.Position, seen.HookPosition);
                if (forward ? past < angle : past > angle || past < 0f) continue;
                if (!chosen.Contains(seen.Frame)) chosen.Add(seen.Frame);
                break;
            }
        }
        return chosen;
    }

    // How far from the best next grab the flight from there would peak; after the last target, how far
    // from the finish's centre it would come down.
    private float FlightCost(AutoplayFrame seen, Vector2? next, Vector2? finish)
    {
        var velocity = seen.Velocity + new Vector2(0f, kick);
        var rise = MathF.Max(velocity.Y, 0f) / gravity;
        var peak = seen.Position + new Vector2(velocity.X * rise, velocity.Y * rise / 2f);
        if (next is { } target) return MathF.Abs(peak.Y - (target.Y - PeakBelowTarget)) + MathF.Abs(peak.X - (target.X - PeakBeforeTarget)) * 0.5f;
        if (finish is not { } line) return -peak.X;
        // Where the flight comes down through the finish's height, when it does.
        var above = seen.Position.Y - line.Y;
        var fall = velocity.Y * velocity.Y + 2f * gravity * above;
        if (above < 0f && velocity.Y <= 0f || fall < 0f) return float.PositiveInfinity;
        var time = (velocity.Y + MathF.Sqrt(fall)) / gravity;
        return MathF.Abs(seen.Position.X + velocity.X * time - line.X);
    }

    // Degrees between straight down from the hook and the player, positive in front of the hook.
    private static float AngleFromBelow(Vector2 player, Vector2 hook)
    {
        var fromHook = player - hook;
        return MathF.Atan2(fromHook.X, -fromHook.Y) * 180f / MathF.PI;
    }

    private static int LastFrame(List<AutoplaySwing> swings) => swings.Count == 0 ? 0 : swings[^1].Release ?? swings[^1].Press;

    // Swings played so far, the flight after them, the furthest target hooked, and how promising the
    // best grab on offer is (negative infinity: none).
    private sealed record Position(List<AutoplaySwing> Swings, AutoplayResult Flight, int Rank, float Promise);
}
