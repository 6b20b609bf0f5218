using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.Pooling;
using Tolvar.Tools.Sequences;

// A cannon: while the player stays inside its trigger zone it fires pooled balls along its up
// direction, the first one at once and then bulletsPerSeconds a second. The pool is filled with as many
// balls as it may have in flight as the cannon starts, so firing makes none; the firing sequence is
// made as the cannon starts, with what its runs take, and run again on every entry.
public sealed class CannonBallController : Component
{
    public const string PlayerName = "BasicPlayer";
    private const float DefaultRate = 5f;

    public float force;
    public float bulletsPerSeconds = DefaultRate;
    public CannonBallBullet? obj;

    [NonSerialized] public Sequence? fireSeq;

    // The check a designer's edit gets: a rate of 0 or less becomes the default.
    protected override void OnCreated()
    {
        if (bulletsPerSeconds <= 0f) bulletsPerSeconds = DefaultRate;
    }

    // A ball lives at least its minimum time, and up to two seconds more while it leaves the screen.
    private const float SecondsOnScreenAfterMinimum = 2f;

    protected override void OnStart()
    {
        if (obj is null)
        {
            Destroy(SceneObject);
            return;
        }
        var inFlight = (int)MathF.Ceiling(bulletsPerSeconds * (obj.minTimeToDestroy + SecondsOnScreenAfterMinimum)) + 1;
        PoolingManager.Instance.Prewarm(obj, inFlight);
        fireSeq ??= Sequence.Create().AddAction(Fire);
        fireSeq.Prepare(0f, FirePeriod);
    }

    private float FirePeriod => 1f / bulletsPerSeconds;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name.Contains(PlayerName)) StartShooting();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Name.Contains(PlayerName)) StopFiring();
    }

    protected override void OnDestroyed() => StopFiring();

    public void StartShooting()
    {
        if (fireSeq is { IsRunning: true }) return;
        fireSeq ??= Sequence.Create().AddAction(Fire);
        fireSeq.RunRepeat(-1, 0f, FirePeriod);
    }

    public void Fire()
    {
        if (obj is null) return;
        var ball = PoolingManager.Instance.Spawn(obj, Transform.Position, "", false);
        var up = Transform.Up;
        ball.rb?.AddForce(new Vector2(up.X, up.Y) * force);
    }

    private void StopFiring()
    {
        if (fireSeq is { IsRunning: true }) fireSeq.StopNow();
    }
}
