using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools.Pooling;

// A cannon's ball. It goes back to the pool once it is old enough and no camera sees it.
public sealed class CannonBallBullet : PoolObject
{
    public Body? rb;
    public SpriteRenderer? sr;
    public float minTimeToDestroy = 1f;

    [NonSerialized] public float currentTime;

    public override void AfterSpawn()
    {
        currentTime = 0f;
        SceneObject.SetActive(true);
        if (rb is null) return;
        // A reused ball leaves the cannon as a new one does: not with the spin of its last flight.
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
    }

    public override void BeforeDespawn()
    {
        currentTime = 0f;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        currentTime += Time.DeltaTime;
        if (currentTime >= minTimeToDestroy && sr is not { IsVisible: true }) Despawn();
    }
}
