namespace Quillo.Game.Autoplay;

// One swing of a plan: the frame the pointer goes down and the frame it comes up (none: held to the
// end). Frames count from the frame the level was asked for.
public readonly record struct AutoplaySwing(int Press, int? Release);
