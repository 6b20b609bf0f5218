using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

// A body destroyed with its object never comes back: its colliders' fixtures leave the simulation
// with it, at once, and nothing is kept or made ahead for a return.
public sealed class TakenDownBodyTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_cart_destroyed_with_its_wheel_leaves_the_simulation_whole_and_its_floor_hears_it_leave()
    {
        var floor = PhysicsObjects.Floor();
        floor.Record(journal);
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = cart.AddComponent<Body>();
        var box = cart.AddComponent<BoxCollider>();
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(cart.Transform, keepWorldPlacement: false);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        var circle = wheel.AddComponent<CircleCollider>();
        circle.Radius = 0.25f;
        host.RunFrames(60);
        var simulated = body.simulated!;
        var world = PhysicsWorld.Current.Simulation;
        Assert.Equal(2, simulated.FixtureList.Count);
        Assert.Contains("Floor enters Wheel", journal);

        SceneObject.Destroy(cart);
        host.RunFrame();

        Assert.DoesNotContain(simulated, world.BodyList);
        // Taken out with the body, not one by one off it.
        Assert.Equal(2, simulated.FixtureList.Count);
        foreach (var collider in new Collider[] { box, circle })
        {
            Assert.Empty(collider.fixtures);
            Assert.Empty(collider.parkedFixtures);
            Assert.Null(collider.carrier);
        }
        Assert.Null(body.parked);
        Assert.Equal(0, body.carriedColliders);
        Assert.Single(world.BodyList, floor.carrier);
        Assert.Equal(0, world.ContactManager.ContactCount);
        host.RunFrames(2);
        Assert.Equal("Floor leaves Wheel", journal.Folded()[^1]);
    }

    // A pool's ball made and put away in one frame has fixtures made ahead for its first use; one
    // destroyed in that frame instead has none made.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_ball_made_and_gone_before_any_step_makes_fixtures_ahead_only_when_it_may_return(bool destroyed, int madeAhead)
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 3f));
        var circle = ball.GetComponent<CircleCollider>()!;

        if (destroyed) SceneObject.DestroyImmediate(ball.SceneObject);
        else ball.SceneObject.SetActive(false);

        Assert.Equal(madeAhead, circle.parkedFixtures.Count);
    }

    // A body switched off, and one whose component alone is destroyed, keep what they did: the
    // colliders' fixtures come off the body and wait for another carrier.
    [Fact]
    public void A_body_switched_off_still_parks_its_colliders_fixtures_for_its_return()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 3f));
        var circle = ball.GetComponent<CircleCollider>()!;
        host.RunFrames(3);
        var simulated = ball.simulated!;
        Assert.Equal(1, ball.carriedColliders);

        ball.Enabled = false;

        Assert.Same(simulated, ball.parked);
        Assert.Empty(simulated.FixtureList);
        Assert.Single(circle.parkedFixtures);
        Assert.Equal(0, ball.carriedColliders);
        host.RunFrames(1);
        Assert.Null(circle.AttachedBody);
        Assert.NotNull(circle.carrier);
    }
}
