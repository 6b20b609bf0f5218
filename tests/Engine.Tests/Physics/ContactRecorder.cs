/*
 * Gives the contact tests something to assert on: each callback becomes one line of text through
 * Note, and the two enter callbacks and the collision stay also keep their argument in a list. A
 * test replaces the journal, sets the label and may hang an action on the collision enter. That
 * action runs last, so the contact is already listed and noted even when the action throws.
 */
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

// Writes every contact callback into a journal ("Ball enters Floor") and keeps the contacts it was given.
public sealed class ContactRecorder : Component
{
    public List<string> journal = new();
    public string label = "";
    public List<Contact> entered = new();
    public List<Contact> stayed = new();
    public List<Collider> triggers = new();
    public Action<Contact>? onCollisionEnter;

    protected internal override void OnCollisionEnter(Contact contact)
    {
        entered.Add(contact);
        Note("enters", contact.Collider);
        onCollisionEnter?.Invoke(contact);
    }

    protected internal override void OnCollisionStay(Contact contact)
    {
        stayed.Add(contact);
        Note("stays on", contact.Collider);
    }

    protected internal override void OnCollisionExit(Contact contact) => Note("leaves", contact.Collider);

    protected internal override void OnTriggerEnter(Collider other)
    {
        triggers.Add(other);
        Note("enters trigger", other);
    }

    protected internal override void OnTriggerStay(Collider other) => Note("stays in trigger", other);

    protected internal override void OnTriggerExit(Collider other) => Note("leaves trigger", other);

    private void Note(string what, Collider other) => journal.Add($"{label} {what} {other.Name}");
}
