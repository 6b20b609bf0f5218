using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools;
using Tolvar.Tools.Sequences;

// One flying coin of the reward animation: it bursts out from its start to a random point, then
// flies to its target and is gone. Its creator sets the fields before its first frame.
public sealed class EasingTransition : Component
{
    public Vector3 startingPos;
    public Vector3 targetPos;
    public float delayToStart;
    public Easings.EasingFunctions easingRadius;
    public float minRadius;
    public float maxRadius;
    public float radiusDuration;
    public Easings.EasingFunctions easingMove;
    public float moveDuration;
    public Vector3 radiusPos;
    public UIImage? img;

    protected override void OnCreated()
    {
        img = GetComponent<UIImage>();
        if (img is not null) img.Enabled = false;
    }

    protected override void OnStart()
    {
        Transform.Position = startingPos;
        var x = EngineRandom.Range(-1f, 1f);
        var y = EngineRandom.Range(-1f, 1f);
        radiusPos = BurstPoint(startingPos, x, y, EngineRandom.Range(minRadius, maxRadius));
        if (delayToStart > 0f) Sequence.Create().AddDelay(delayToStart).AddAction(Burst).Run();
        else Burst();
    }

    // Both draws 0 give no direction: the coin then bursts nowhere and still flies on.
    internal static Vector3 BurstPoint(Vector3 start, float x, float y, float distance)
    {
        var direction = new Vector3(x, y, 0f);
        var length = direction.Length();
        if (length < 1e-5f) return start;
        return start + direction / length * distance;
    }

    private void Burst()
    {
        if (this.IsDestroyed()) return;
        if (img is not null) img.Enabled = true;
        Extensions.MoveTo(startingPos, radiusPos, radiusDuration, Place, FlyToTarget, easingRadius);
    }

    private void FlyToTarget()
    {
        if (this.IsDestroyed()) return;
        Extensions.MoveTo(radiusPos, targetPos, moveDuration, Place, Vanish, easingMove);
    }

    private void Place(Vector3 position)
    {
        if (!this.IsDestroyed()) Transform.Position = position;
    }

    private void Vanish()
    {
        if (!this.IsDestroyed()) Destroy(SceneObject);
    }
}
