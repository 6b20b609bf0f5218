using System.Numerics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools;

// Flies collected items from a start to a target, such as medals to their counter: count copies of
// the item template, started one after the other over totalDuration, each bursting out to a random
// point and then flying to the target.
public sealed class CollectedMoneyAnimator : Component
{
    public EasingTransition? template;
    public int count = 10;
    public float totalDuration = 1f;
    public Easings.EasingFunctions easingRadius = Easings.EasingFunctions.QuadraticEaseOut;
    public Easings.EasingFunctions easingMove = Easings.EasingFunctions.QuadraticEaseIn;
    public float minRadius = 40f;
    public float maxRadius = 140f;
    public float radiusDuration = 0.3f;
    public float moveDuration = 0.5f;

    // Items left from an earlier run go.
    protected override void OnEnabled()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) Destroy(children[i].SceneObject);
    }

    // overrideCount 0 or more replaces count, for this run and the later ones.
    public void Animate(Transform start, Transform target, int overrideCount = -1)
    {
        if (overrideCount >= 0) count = overrideCount;
        if (template is null) return;
        var from = start.Position with { Z = 0f };
        for (var i = 0; i < count; i++)
        {
            var copy = Instantiate(template.SceneObject, from, Quaternion.Identity, Transform);
            var item = copy.GetComponent<EasingTransition>()!;
            item.delayToStart = totalDuration * i / count;
            item.minRadius = minRadius;
            item.maxRadius = maxRadius;
            item.radiusDuration = radiusDuration;
            item.moveDuration = moveDuration;
            item.easingMove = easingMove;
            item.easingRadius = easingRadius;
            item.targetPos = target.Position;
            item.startingPos = from;
        }
    }
}
