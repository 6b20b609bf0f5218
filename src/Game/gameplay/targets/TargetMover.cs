using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

// Moves its target along a closed path of points (two points: back and forth), from the start,
// after a delay, or only once the player hooks it; pauses at each point and draws the path.
public sealed class TargetMover : Component
{
    public const string LineName = "Line";
    private const int PointSortingOrder = -100;

    public List<Transform> pathsPositions = new();
    public float speed = 3f;
    public float minProximity = 0.1f;
    // Stay still until hooked, and stop again after each full loop.
    public bool waitForHook;
    public float startDelay;
    public float targetFreezeDelay = 0.5f;
    public Sprite? lineSprite;
    public Sprite? posSprite;
    public float posSize = 1f;

    [NonSerialized] public Transform? t;
    [NonSerialized] public int currentObjective = 1;
    [NonSerialized] public bool canMove = true;

    // Game time at which a waiting target moves again (its start delay or a freeze at a point).
    private double? resumeAt;

    protected override void OnStart()
    {
        t = Transform;
        DrawPath();
        // The points stay where they are while the target moves.
        foreach (var point in pathsPositions)
        {
            if (point is not null && point.Parent == t) point.SetParent(t.Parent);
        }
        if (pathsPositions.Count > 0 && pathsPositions[0] is { } first) t.Position = first.Position;
        if (waitForHook) canMove = false;
        else if (startDelay > 0f) AllowMoveAfter(startDelay);
    }

    // Starts a target that waits for the hook.
    public void OnHooked()
    {
        if (!waitForHook) return;
        if (startDelay > 0f) AllowMoveAfter(startDelay);
        else canMove = true;
    }

    // A wait ends after the frame's updates, as a sequence's delay would, so the target moves from the next frame on.
    protected override void OnLateUpdate()
    {
        if (resumeAt is not { } at || GameClock.ScaledTime < at) return;
        resumeAt = null;
        canMove = true;
    }

    protected override void OnUpdate()
    {
        var count = pathsPositions.Count;
        if (!canMove || count == 0 || currentObjective >= count || pathsPositions[currentObjective] is null || pathsPositions[0] is null) return;
        var position = Transform.Position;
        var goal = pathsPositions[currentObjective].Position;
        if (Vector2.Distance(Flat(position), Flat(goal)) <= minProximity)
        {
            currentObjective = (currentObjective + 1) % count;
            var next = pathsPositions[currentObjective];
            if (next is null) return;
            goal = next.Position;
            if (currentObjective == 1 && waitForHook)
            {
                canMove = false;
                return;
            }
            if (targetFreezeDelay > 0f) AllowMoveAfter(targetFreezeDelay);
        }
        var toGoal = goal - position;
        var step = toGoal.LengthSquared() > 0f ? Vector3.Normalize(toGoal) * speed * Time.DeltaTime : Vector3.Zero;
        Transform.Position = position + (toGoal.Length() <= step.Length() ? toGoal : step);
    }

    // Deletes the drawn path and draws it again.
    public void RedrawnLines()
    {
        DeletePointChildren();
        DrawPath();
    }

    // Point sprites at every point and tiled lines between consecutive ones, the loop closed.
    public void DrawPath()
    {
        var count = pathsPositions.Count;
        if (count <= 1)
        {
            DeletePointChildren();
            return;
        }
        if (count == 2)
        {
            DrawPair(pathsPositions[0], pathsPositions[1]);
            return;
        }
        for (var i = 0; i < count; i++) DrawPair(pathsPositions[i], pathsPositions[(i + 1) % count]);
    }

    private void DrawPair(Transform? position, Transform? next)
    {
        if (position is null || next is null) return;
        var marker = position.SceneObject.GetComponent<SpriteRenderer>() ?? position.SceneObject.AddComponent<SpriteRenderer>();
        position.LocalScale = new Vector3(posSize, posSize, posSize);
        marker.sprite = posSprite;
        marker.sortingOrder = PointSortingOrder;
        DrawLine(position, next);
    }

    private void DrawLine(Transform from, Transform to)
    {
        var d = to.Position - from.Position;
        SpriteRenderer line;
        var existing = from.FindChildWithName(LineName);
        if (existing is not null)
        {
            line = existing.SceneObject.GetComponent<SpriteRenderer>() ?? existing.SceneObject.AddComponent<SpriteRenderer>();
            line.sprite = lineSprite;
            line.size = new Vector2(1f, 2f * d.Length() / (Transform.LossyScale.Y * posSize));
        }
        else
        {
            // A line made here keeps the renderer's default size until the path is drawn again.
            line = new SceneObject(LineName).AddComponent<SpriteRenderer>();
        }
        line.drawMode = SpriteDrawMode.Tiled;
        line.tileMode = SpriteTileMode.Adaptive;
        var placement = line.Transform;
        placement.SetParent(from);
        placement.Position = from.Position + d / 2f;
        if (d.LengthSquared() > 0f) placement.Up = Vector3.Normalize(d);
        placement.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        line.sprite = lineSprite;
    }

    private void DeletePointChildren()
    {
        foreach (var point in pathsPositions)
        {
            if (point is null) continue;
            for (var i = point.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(point.GetChild(i).SceneObject);
        }
    }

    // A wait in game time, kept here rather than in a sequence so a moving target allocates nothing.
    private void AllowMoveAfter(float seconds)
    {
        canMove = false;
        resumeAt = GameClock.ScaledTime + seconds;
    }

    private static Quillo.Engine.Time.GameClock GameClock => Quillo.Engine.Hosting.Runtime.Require().Clock;

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
