using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Revenbloom;

// The track of one replayed object. The sample table and its key list are shared with the cached
// replay it was copied from; only the ghost object is the track's own.
public sealed class GhostReplayStruct2D
{
    public string name;
    public SceneObject? ghostObject;
    public SpriteRenderer? mySprite;
    public GhostObject2D? myGhostObject;
    // Clock value at which the track's time 0 lies.
    public float started;
    // Clock value at the last pause.
    public float paused;
    public OrderedDictionary<float, GhostTransform2D> ghostMovements;
    public List<float> timeSteps;

    // A track over a recorded table, keys in the table's order.
    public GhostReplayStruct2D(string name, OrderedDictionary<float, GhostTransform2D> ghostMovements, SceneObject? ghostObject)
    {
        this.name = name;
        this.ghostMovements = ghostMovements;
        timeSteps = new List<float>(ghostMovements.Keys);
        SetGhostObject(ghostObject);
    }

    // A track over any table, starting at a clock value; its keys are sorted.
    public GhostReplayStruct2D(OrderedDictionary<float, GhostTransform2D> ghostMovements, float started, SceneObject? ghostObject)
        : this("", ghostMovements, ghostObject)
    {
        this.started = started;
        timeSteps.Sort();
        name = ghostObject?.Name ?? "";
    }

    // A copy that shares the other's samples and keys and shows them on its own ghost object.
    public GhostReplayStruct2D(GhostReplayStruct2D other, SceneObject? ghostObject)
    {
        name = other.name;
        ghostMovements = other.ghostMovements;
        timeSteps = other.timeSteps;
        SetGhostObject(ghostObject);
    }

    // Last key, 0 for an empty track.
    public float GetDuration() => timeSteps.Count == 0 ? 0f : timeSteps[^1];

    public SceneObject? GetGhostObject() => ghostObject;

    public void ActivateGhostObject(bool show)
    {
        if (ghostObject is { IsDestroyed: false } shown) shown.SetActive(show);
    }

    // Shows the sample in force at the clock value: the one of the greatest key not after the
    // track's elapsed time, held until the next key is passed. False once the track has ended.
    public bool MoveToNext(float clock)
    {
        var elapsed = clock - started;
        if (elapsed > GetDuration()) return false;
        if (timeSteps.Count == 0) return true;
        var index = timeSteps.BinarySearch(elapsed);
        // Before the first key (never met by a recorded track) the first sample is held.
        if (index < 0) index = Math.Max(0, ~index - 1);
        if (ghostMovements.TryGetValue(timeSteps[index], out var sample)) Apply(sample);
        return true;
    }

    private void Apply(in GhostTransform2D sample)
    {
        if (ghostObject is not { IsDestroyed: false } shown) return;
        var placement = shown.Transform;
        placement.Position = sample.position;
        placement.Rotation = Rotations.FromEuler(sample.rotation);
        placement.LocalScale = sample.scale;
        if (mySprite is not { IsDestroyed: false } sprite) return;
        sprite.sprite = myGhostObject?.GetSprite(sample.spriteName);
        sprite.flipX = sample.flipX;
        sprite.flipY = sample.flipY;
        sprite.Enabled = sample.isEnabled;
    }

    private void SetGhostObject(SceneObject? shown)
    {
        ghostObject = shown;
        mySprite = shown?.GetComponent<SpriteRenderer>();
        myGhostObject = shown?.GetComponent<GhostObject2D>();
    }
}
