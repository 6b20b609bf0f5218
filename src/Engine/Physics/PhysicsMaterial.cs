namespace Quillo.Engine.Physics;

// Surface values of colliders: friction and bounciness. One material is shared by every collider that
// uses it, so changing it changes them all; copy it first to change one collider alone.
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    private float friction = DefaultFriction;
    private float bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public PhysicsMaterial(PhysicsMaterial source)
    {
        Name = source.Name;
        friction = source.friction;
        bounciness = source.bounciness;
    }

    public string Name { get; set; } = "";

    public float Friction
    {
        get => friction;
        set
        {
            friction = Sanitize(value);
            Version++;
        }
    }

    // Share of the approach speed a hit gives back: 0 none, 1 all; above 1 a hit adds speed (bumpers).
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Sanitize(value);
            Version++;
        }
    }

    // Grows with every change, so colliders using the material notice and take the new values.
    internal int Version { get; private set; }

    public override string ToString() => $"{Name} (friction {friction}, bounciness {bounciness})";

    private static float Sanitize(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
