namespace Quillo.Engine.Animation;

// A move to another state. From none, it leaves any state. With an exit time, it also waits until
// the state has played that fraction of its clip (1 = once through). Transitions are instant.
public sealed record AnimatorTransition(
    AnimatorState? From,
    AnimatorState To,
    IReadOnlyList<AnimatorCondition> Conditions,
    bool HasExitTime = false,
    float ExitTime = 1f,
    bool CanTransitionToSelf = false);
