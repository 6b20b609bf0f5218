using nkast.Aether.Physics2D.Dynamics;
using Quillo.Engine.Physics;

namespace Quillo.Engine.Tests.Physics;

public sealed class ContactPoolTests
{
    // The arenas of fast balls, boxes and bullets, stepped once as they are and once with contacts
    // made ahead in the simulation's pool: contacts begin and end all the time, taken from the pool
    // in one and made new in the other (until its pool fills), and every body stays the same to the bit.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_made_ahead_play_as_contacts_made_when_shapes_meet(int seed)
    {
        ContinuousCollision.Install();
        var made = ContinuousCollisionTests.Arena(seed);
        var ahead = ContinuousCollisionTests.Arena(seed);
        ContactPool.Reserve(ahead.ContactManager, 64);
        Assert.Equal(64, ContactPool.Count(ahead.ContactManager));
        var most = 0;

        for (var step = 0; step < 600; step++)
        {
            ContinuousCollision.Step(made, 1f / 60f);
            ContinuousCollision.Step(ahead, 1f / 60f);
            most = Math.Max(most, made.ContactManager.ContactCount);
            Assert.Equal(made.ContactManager.ContactCount, ahead.ContactManager.ContactCount);
            for (var i = 0; i < made.BodyList.Count; i++)
            {
                var (expected, actual) = (made.BodyList[i], ahead.BodyList[i]);
                Assert.True(expected.Position == actual.Position && expected.Rotation == actual.Rotation && expected.LinearVelocity == actual.LinearVelocity && expected.AngularVelocity == actual.AngularVelocity,
                    $"seed {seed}, step {step}, body {i}: {actual.Position} {actual.Rotation} differs from {expected.Position} {expected.Rotation}");
            }
        }

        Assert.InRange(most, 4, 64);
        Assert.Equal(64, ContactPool.Count(ahead.ContactManager));
    }

    // Once the pool holds what a world's shapes need at most, a fresh world's touches make nothing.
    [Fact]
    public void Steps_of_a_world_with_contacts_made_ahead_allocate_nothing()
    {
        ContinuousCollision.Install();
        var world = ContinuousCollisionTests.Arena(4);
        ContactPool.Reserve(world.ContactManager, 64);
        ContinuousCollision.Step(world, 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var step = 0; step < 300; step++) ContinuousCollision.Step(world, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
