using Quillo.Engine.Scene;

// Flies collected items from a start to a target, such as medals to their counter.
public sealed class CollectedMoneyAnimator : Component
{
    public int count = 10;

    public void Animate(Transform start, Transform target, int overrideCount = -1)
    {
    }
}
