using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Quillo.Engine.Physics;

// Room made ahead in the simulation's pool of spare contacts. Aether makes a contact object for a
// pair of overlapping shapes only when that pool is empty, and puts every contact that ends back in
// it; one taken from it is reset in every field a new one starts with. Contacts made ahead (while a
// level is built) therefore leave play's touches nothing to make, and the pairs behave as with new ones.
internal static class ContactPool
{
    // How many contacts the simulation holds, in use or spare.
    public static int Count(ContactManager manager)
    {
        var pool = PoolOf(manager);
        var spare = 0;
        for (var contact = pool.Next; contact != pool; contact = contact.Next) spare++;
        return manager.ContactCount + spare;
    }

    // Adds spare contacts until the simulation holds at least the count.
    public static void Reserve(ContactManager manager, int count)
    {
        var pool = PoolOf(manager);
        for (var made = Count(manager); made < count; made++)
        {
            var contact = NewContact(null, 0, null, 0);
            SetNext(contact, pool.Next);
            SetNext(pool, contact);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolOf(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern AetherContact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(AetherContact contact, AetherContact next);
}
