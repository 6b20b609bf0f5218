using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Bench;

// Counts the contact callbacks it hears, the cheapest listener that still makes every report go out.
public sealed class ContactCounter : Component
{
    public int heard;

    protected override void OnCollisionEnter(Contact contact) => heard++;

    protected override void OnCollisionStay(Contact contact) => heard += contact.PointCount;

    protected override void OnCollisionExit(Contact contact) => heard++;

    protected override void OnTriggerEnter(Collider other) => heard++;

    protected override void OnTriggerStay(Collider other) => heard++;

    protected override void OnTriggerExit(Collider other) => heard++;
}
