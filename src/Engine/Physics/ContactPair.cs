using System.Numerics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Quillo.Engine.Physics;

// Two colliders that touch, however many of their fixtures do. A is the collider with the lower id.
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public (int Low, int High, bool IsTrigger) Key;
    public bool IsTrigger;
    // The simulation's touching contacts between the two; none left means the pair has separated.
    public readonly List<AetherContact> Touching = new(2);
    // A trigger pair has no simulated contact: its shapes overlapped at the last test (the step it did is kept).
    public bool TriggerTouching;
    public int TouchedAtTest;
    public bool IsEntered;
    public bool BeganThisStep;
    public bool IsOver;

    // How the pair looked when it began touching, for the enter report.
    public bool HasFirstTouch;
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;
    public Vector2 VelocityA;
    public Vector2 VelocityB;

    public bool IsTouching => IsTrigger ? TriggerTouching : Touching.Count > 0;

    public void Reset()
    {
        TriggerTouching = false;
        TouchedAtTest = 0;
        A = null!;
        B = null!;
        Touching.Clear();
        IsEntered = false;
        BeganThisStep = false;
        IsOver = false;
        HasFirstTouch = false;
    }
}
