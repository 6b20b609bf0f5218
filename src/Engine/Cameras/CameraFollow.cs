using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Cameras;

// Moves the camera on its object after every frame's updates towards the weighted middle of its
// targets, shifted by a ForwardFocus and kept inside NumericBoundaries when the object has those
// (enabled), approaching over about smoothnessX and smoothnessY seconds (0 follows at once).
public sealed class CameraFollow : Component
{
    public List<CameraTarget> targets = new();
    public bool followHorizontal = true;
    public bool followVertical = true;
    public float smoothnessX = 0.15f;
    public float smoothnessY = 0.15f;

    private Vector2 velocity;
    private Vector2 lastMiddle;
    private bool hasLastMiddle;
    private bool reportedNoCamera;

    // The follow on the main camera, none when the main camera has none.
    public static CameraFollow? Main => Camera.Main?.GetComponent<CameraFollow>();

    public Camera? Camera => GetComponent<Camera>();

    public CameraTarget AddTarget(Transform target, float influenceX = 1f, float influenceY = 1f, float transitionDuration = 0f, Vector2 offset = default)
    {
        var added = new CameraTarget
        {
            target = target,
            influenceX = influenceX,
            influenceY = influenceY,
            transitionDuration = transitionDuration,
            offset = offset,
        };
        added.Advance(0f);
        targets.Add(added);
        return added;
    }

    // Fades the target's weight out over the duration, then drops it (at once for 0).
    public void RemoveTarget(Transform target, float transitionDuration = 0f)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var candidate = targets[i];
            if (candidate.target != target) continue;
            if (transitionDuration <= 0f)
            {
                targets.RemoveAt(i);
                continue;
            }
            candidate.isLeaving = true;
            candidate.leavingDuration = transitionDuration;
        }
    }

    public void RemoveAllTargets() => targets.Clear();

    // Puts the camera's centre there at once (boundaries apply from the next frame on).
    public void MoveInstantlyTo(Vector2 position)
    {
        Place(position);
        velocity = Vector2.Zero;
        hasLastMiddle = false;
    }

    // Puts the camera where it would settle on the targets as they are now, with no smoothing.
    public void MoveInstantlyToTargets()
    {
        var camera = Camera;
        AdvanceTargets(0f);
        if (camera is null || !TryGetMiddle(out var middle)) return;
        var view = camera.View;
        var goal = middle;
        var focus = ActiveExtension<ForwardFocus>();
        if (focus is not null) goal.X += focus.Settle(0f, view.HalfWidth);
        Place(Keep(goal, camera));
        velocity = Vector2.Zero;
        lastMiddle = middle;
        hasLastMiddle = true;
    }

    protected internal override void OnLateUpdate() => Follow(Runtime.Require().Clock.DeltaTime);

    private void Follow(float seconds)
    {
        var camera = Camera;
        if (camera is null)
        {
            if (!reportedNoCamera) EngineLog.Warning($"{this} has no camera on its object to move");
            reportedNoCamera = true;
            return;
        }
        AdvanceTargets(seconds);
        var current = Transform.Position;
        var position = new Vector2(current.X, current.Y);
        var goal = position;
        if (TryGetMiddle(out var middle))
        {
            goal = middle;
            var middleVelocityX = hasLastMiddle && seconds > 0f ? (middle.X - lastMiddle.X) / seconds : 0f;
            lastMiddle = middle;
            hasLastMiddle = true;
            var focus = ActiveExtension<ForwardFocus>();
            if (focus is not null) goal.X += focus.Advance(middleVelocityX, camera.View.HalfWidth, seconds);
        }
        goal = Keep(goal, camera);
        var next = new Vector2(
            followHorizontal ? Damping.Approach(position.X, goal.X, ref velocity.X, smoothnessX, seconds) : position.X,
            followVertical ? Damping.Approach(position.Y, goal.Y, ref velocity.Y, smoothnessY, seconds) : position.Y);
        var kept = Keep(next, camera);
        // Pressing against a boundary must not build up speed that would pull the view off it later.
        if (kept.X != next.X) velocity.X = 0f;
        if (kept.Y != next.Y) velocity.Y = 0f;
        Place(kept);
    }

    private void AdvanceTargets(float seconds)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (target.IsGone || target.Advance(seconds)) targets.RemoveAt(i);
        }
    }

    private bool TryGetMiddle(out Vector2 middle)
    {
        var sum = Vector2.Zero;
        var weights = Vector2.Zero;
        foreach (var target in targets)
        {
            if (target.IsGone) continue;
            var weight = new Vector2(target.influenceX, target.influenceY) * target.Weight;
            sum += target.Position * weight;
            weights += weight;
        }
        var current = Transform.Position;
        middle = new Vector2(weights.X > 0f ? sum.X / weights.X : current.X, weights.Y > 0f ? sum.Y / weights.Y : current.Y);
        return weights.X > 0f || weights.Y > 0f;
    }

    // A point the boundaries allow for the camera's current view size.
    private Vector2 Keep(Vector2 center, Camera camera)
    {
        var bounds = ActiveExtension<NumericBoundaries>();
        if (bounds is null) return center;
        var view = camera.View;
        return new Vector2(bounds.ClampX(center.X, view.HalfWidth), bounds.ClampY(center.Y, view.SafeHalfHeight));
    }

    private void Place(Vector2 center) => Transform.Position = new Vector3(center, Transform.Position.Z);

    private T? ActiveExtension<T>() where T : Component
    {
        var extension = GetComponent<T>();
        return extension is { IsActiveAndEnabled: true } ? extension : null;
    }
}
