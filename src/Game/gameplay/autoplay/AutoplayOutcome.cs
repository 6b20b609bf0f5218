namespace Quillo.Game.Autoplay;

// How a run ended: at the finish, by a death (when runs stop at the first one), or out of frames.
public enum AutoplayOutcome
{
    Finished,
    Died,
    OutOfFrames,
}
