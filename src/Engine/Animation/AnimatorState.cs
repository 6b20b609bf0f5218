namespace Quillo.Engine.Animation;

// A state plays its clip (none: it only holds the animator there) at its own speed.
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);
