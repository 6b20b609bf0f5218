/*
 * Checks that collider shapes match their settings and world scale, and that changes made while
 * the world runs take effect. Most tests let a ball settle and read its height: on a floor at
 * height 0 the centre rests one radius up, so the height reveals the radius in use. Others ask
 * PhysicsQueries which collider covers a point or meets a ray. A frame lasts 0.02 seconds, and the
 * frame counts leave time to fall and come to rest.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The resting height is 0.5 x own scale x parent scale, so 0.5 under 0.5 gives 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 3f, 1.5f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    public void A_circle_follows_its_objects_world_scale(float ownScale, float parentScale, float restingHeight)
    {
        PhysicsObjects.Floor();
        var holder = new SceneObject("Holder");
        holder.Transform.LocalScale = new Vector3(parentScale);
        var ball = PhysicsObjects.Ball(new Vector2(0f, 4f));
        ball.Transform.SetParent(holder.Transform);
        // Set after parenting, so that it replaces any local scale the change of parent may have
        // worked out.
        ball.Transform.LocalScale = new Vector3(ownScale);

        host.RunFrames(120);

        Assert.Equal(restingHeight, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void A_shape_at_scale_zero_is_left_out_until_it_grows()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.6f));
        ball.Transform.LocalScale = Vector3.Zero;
        // Gravity is off so that the ball stays at 0.6, where the query looks for it and where it
        // can grow to full size clear of the floor.
        ball.GravityScale = 0f;
        host.RunFrames(5);
        Assert.Null(PhysicsQueries.OverlapPoint(new Vector2(0f, 0.6f)));

        // Growing back over a few frames, as a spawning player does.
        for (var scale = 0.25f; scale <= 1f; scale += 0.25f)
        {
            ball.Transform.LocalScale = new Vector3(scale);
            host.RunFrame();
        }
        ball.GravityScale = 1f;
        host.RunFrames(60);

        Assert.True(PlaneMathIsFinite(ball.Position));
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);
    }

    /// <summary>
    /// With a y scale of 0 the shapes have no area, so nothing holds the body on the floor. The
    /// ball beside it shows that the rest of the world still works.
    /// </summary>
    [Fact]
    public void A_dynamic_body_whose_only_shape_is_scaled_to_zero_falls_without_breaking_the_world()
    {
        PhysicsObjects.Floor();
        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(0f, 2f, 0f);
        flat.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var body = flat.AddComponent<Body>();
        flat.AddComponent<BoxCollider>();
        flat.AddComponent<PolygonCollider>();
        flat.AddComponent<CapsuleCollider>();
        // Two equal points make an edge of no length, whatever the scale.
        flat.AddComponent<EdgeCollider>().Points = [Vector2.Zero, Vector2.Zero];
        var ball = PhysicsObjects.Ball(new Vector2(3f, 2f));

        host.RunFrames(50);

        Assert.True(PlaneMathIsFinite(body.Position));
        // One second of free fall takes the body from 2 to about -2.9, well below the floor's top.
        Assert.True(body.Position.Y < -1f);
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);
    }

    /// <summary>
    /// Each row holds a shape name, a point and whether the point is covered. Points lie close to
    /// an outline or in a gap: (0.45, 1.45) is inside the capsule's 1 x 3 bounds but about 0.64
    /// from the end's centre at (0, 1), beyond its radius of 0.5.
    /// </summary>
    public static TheoryData<string, Vector2, bool> ShapePoints => new()
    {
        // A 2 x 1 box offset by (3, 0).
        { "box", new Vector2(3.9f, 0.4f), true },
        { "box", new Vector2(0f, 0f), false },
        { "box", new Vector2(3f, 0.6f), false },
        // A vertical capsule 1 wide and 3 tall: round ends, straight sides.
        { "capsule", new Vector2(0f, 1.45f), true },
        { "capsule", new Vector2(0.45f, 1.45f), false },
        { "capsule", new Vector2(0.49f, 0f), true },
        { "horizontal capsule", new Vector2(1.45f, 0f), true },
        { "horizontal capsule", new Vector2(0f, 0.6f), false },
        // An L made of a 2 x 1 foot and a 1 x 2 upright: the notch is empty.
        { "L", new Vector2(1.5f, 0.5f), true },
        { "L", new Vector2(0.5f, 1.5f), true },
        { "L", new Vector2(1.5f, 1.5f), false },
    };

    [Theory]
    [MemberData(nameof(ShapePoints))]
    public void Each_shape_covers_its_outline(string shape, Vector2 point, bool isInside)
    {
        var target = new SceneObject(shape);
        switch (shape)
        {
            case "box":
                var box = target.AddComponent<BoxCollider>();
                box.Size = new Vector2(2f, 1f);
                // Moves the box away from its object, to x from 2 to 4, so the object's own origin
                // is no longer covered.
                box.Offset = new Vector2(3f, 0f);
                break;
            case "capsule":
                target.AddComponent<CapsuleCollider>().Size = new Vector2(1f, 3f);
                break;
            case "horizontal capsule":
                var capsule = target.AddComponent<CapsuleCollider>();
                capsule.Size = new Vector2(3f, 1f);
                capsule.Direction = CapsuleDirection.Horizontal;
                break;
            // Takes every name not listed above; in the rows given, that is only the L.
            default:
                target.AddComponent<PolygonCollider>().Points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];
                break;
        }

        // No frame has run since the collider was added, so the query must see new shapes without
        // a step.
        var found = PhysicsQueries.OverlapPoint(point);

        Assert.Equal(isInside, found is not null);
    }

    /// <summary>
    /// The chain drops from (-6, 4) to (0, 0) and then runs flat to x = 6.
    /// </summary>
    [Fact]
    public void A_ball_rolls_down_an_edge_chain_and_stops_on_its_flat_end()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<EdgeCollider>().Points = [new(-6f, 4f), new(0f, 0f), new(6f, 0f)];
        var ball = PhysicsObjects.Ball(new Vector2(-5f, 5f));

        host.RunFrames(100);

        Assert.True(ball.Position.X > 0f);
        // A height of one radius means that the ball is still on the flat part; past x = 6 nothing
        // would hold it up.
        Assert.Equal(0.5f, ball.Position.Y, 0.05f);
        Assert.True(PhysicsQueries.RayCast(new Vector2(-3f, 10f), -Vector2.UnitY, 20f, out var hit));
        // At x = -3 the ray meets the slope halfway down, at height 2.
        Assert.Equal(2f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void A_collider_changed_at_run_time_takes_its_new_size()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        host.RunFrames(20);

        // The larger circle starts half a unit deep in the floor, and the solver has to push the
        // ball up to its new resting height.
        ball.GetComponent<CircleCollider>()!.Radius = 1f;
        host.RunFrames(60);

        Assert.Equal(1f, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void Making_a_collider_a_trigger_ends_the_collision_and_lets_what_rests_on_it_fall_through()
    {
        var floor = PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        var journal = new List<string>();
        // Recording starts before the first frame so that the first touch is in the journal.
        ball.Record(journal);
        host.RunFrames(20);

        floor.IsTrigger = true;
        host.RunFrames(60);

        // The ball must get clear of the floor as well, or the journal would lack its last entry.
        Assert.True(ball.Position.Y < -2f);
        // Order matters here: the collision has to end before the trigger is entered, although the
        // shapes overlap throughout the change.
        Assert.Equal(new[] { "Ball enters Floor", "Ball stays on Floor", "Ball leaves Floor", "Ball enters trigger Floor", "Ball stays in trigger Floor", "Ball leaves trigger Floor" }, journal.Folded());
    }

    /// <summary>
    /// False if either axis is NaN or infinite, which is what dividing by the area or mass of an
    /// empty shape could produce.
    /// </summary>
    private static bool PlaneMathIsFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);
}
