using System.Numerics;

namespace Quillo.Game.Autoplay;

// A played run: how it ended, at which frame, with how many deaths, and what was seen each frame
// when the run kept its frames.
public sealed class AutoplayResult
{
    public AutoplayResult(AutoplayOutcome outcome, int frame, int deaths, IReadOnlyList<AutoplayFrame> frames, IReadOnlyList<Vector2> targets, Vector2? finish)
    {
        Outcome = outcome;
        Frame = frame;
        Deaths = deaths;
        Frames = frames;
        Targets = targets;
        Finish = finish;
    }

    public AutoplayOutcome Outcome { get; }
    public int Frame { get; }
    public int Deaths { get; }
    public IReadOnlyList<AutoplayFrame> Frames { get; }

    // Where the level's targets were when the player came, by rank from left to right, and where its finish is.
    public IReadOnlyList<Vector2> Targets { get; }

    public Vector2? Finish { get; }

    public bool IsWon => Outcome == AutoplayOutcome.Finished;

    public override string ToString() => $"{Outcome} at frame {Frame} after {Deaths} deaths";
}
