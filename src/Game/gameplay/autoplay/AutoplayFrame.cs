using System.Numerics;

namespace Quillo.Game.Autoplay;

// What the autoplayer sees of the player after one frame. Targets are named by their rank from left
// to right as the level was built (-1: none).
public readonly record struct AutoplayFrame(
    int Frame,
    bool HasPlayer,
    bool CanGrab,
    Vector2 Position,
    Vector2 Velocity,
    int HookedRank,
    Vector2 HookPosition,
    int ClosestRank,
    Vector2 ClosestPosition,
    int Deaths,
    bool Finished);
