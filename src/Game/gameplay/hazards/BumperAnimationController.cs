using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

// A bumper: bounces whatever hits it (with its own bounciness when it overrides its material's),
// plays "Bounce", and can also kick what hit it.
public sealed class BumperAnimationController : Component
{
    public const string BounceTrigger = "Bounce";

    public bool overrideBounciness;
    public float bounciness = 1.3f;
    public bool forceBounce;
    public Vector2 forceImpulse = new(1f, 1f);
    public Animator? animator;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        if (!overrideBounciness) return;
        // A copy, so the shared material keeps its value for every other bumper.
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule?.Material is not { } shared) return;
        capsule.Material = new PhysicsMaterial(shared) { Bounciness = bounciness };
    }

    protected override void OnCollisionEnter(Contact contact)
    {
        animator?.SetTrigger(BounceTrigger);
        if (!forceBounce || contact.Body is not { } hit) return;
        hit.Velocity = Vector2.Zero;
        hit.AddImpulse(forceImpulse);
    }
}
