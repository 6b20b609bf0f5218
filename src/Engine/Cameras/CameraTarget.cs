using System.Numerics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Cameras;

// Something the camera follows. Its influence per axis weighs it against the other targets
// (0 ignores it on that axis); a new target's weight grows from 0 over its transition duration,
// a removed one's shrinks to 0 over the duration it is removed with.
[Serializable]
public sealed class CameraTarget
{
    public Transform? target;
    public float influenceX = 1f;
    public float influenceY = 1f;
    public Vector2 offset;
    public float transitionDuration;

    internal float weight;
    internal bool isLeaving;
    internal float leavingDuration;

    public Vector2 Position
    {
        get
        {
            if (target is null) return offset;
            var position = target.Position;
            return new Vector2(position.X, position.Y) + offset;
        }
    }

    // The share of its influence the target has now, from 0 to 1.
    public float Weight => weight;

    internal bool IsGone => target is null || target.SceneObject.IsDestroyed;

    // Moves the weight along its transition; true once a leaving target has faded out.
    internal bool Advance(float seconds)
    {
        if (isLeaving)
        {
            weight = leavingDuration > 0f ? weight - seconds / leavingDuration : 0f;
            if (weight > 0f) return false;
            weight = 0f;
            return true;
        }
        weight = transitionDuration > 0f ? Math.Min(1f, weight + seconds / transitionDuration) : 1f;
        return false;
    }
}
