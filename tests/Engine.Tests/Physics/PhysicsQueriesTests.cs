/*
 * Checks the point, circle and ray queries against one small scene that the constructor builds
 * anew for every test case. A floor, a trigger zone and a ball give each query something solid,
 * something that counts only when triggers are included, and empty space around them. Two tests
 * add a collider of their own and query without running a frame.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class PhysicsQueriesTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);
    private readonly BoxCollider floor;
    private readonly BoxCollider zone;
    private readonly Body ball;

    // A floor with its top at y = 0, a trigger zone around (5, 2), a ball resting at (-3, 0.5).
    public PhysicsQueriesTests()
    {
        floor = PhysicsObjects.Floor();
        zone = PhysicsObjects.Zone(new Vector2(5f, 2f), new Vector2(2f, 2f));
        ball = PhysicsObjects.Ball(new Vector2(-3f, 0.5f));
        host.RunFrames(5);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The point (5, 2) appears twice, so only the trigger flag decides between the zone and null.
    /// </summary>
    public static TheoryData<Vector2, bool, string?> Points => new()
    {
        { new Vector2(0f, -0.5f), true, "Floor" },
        { new Vector2(-3f, 0.7f), true, "Ball" },
        { new Vector2(5f, 2f), true, "Zone" },
        { new Vector2(5f, 2f), false, null },
        { new Vector2(0f, 0.5f), true, null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Overlap_point_finds_the_collider_there(Vector2 point, bool includeTriggers, string? expected)
    {
        Assert.Equal(expected, PhysicsQueries.OverlapPoint(point, includeTriggers)?.Name);
    }

    [Fact]
    public void Overlap_circle_finds_each_collider_it_touches_once()
    {
        var capsule = new SceneObject("Capsule").AddComponent<CapsuleCollider>();
        // Three units tall around y = 3, the capsule reaches down to y = 1.5; the circle below
        // goes from y = -0.2 to 2.2 and so meets it, the ball and the floor.
        capsule.Transform.Position = new Vector3(-3f, 3f, 0f);
        capsule.Size = new Vector2(1f, 3f);
        var found = new List<Collider> { floor };

        // The circle reaches the floor (already in the list), the ball and the capsule's three parts.
        var added = PhysicsQueries.OverlapCircleAll(new Vector2(-3f, 1f), 1.2f, found);

        // The result counts only what the call added: the floor was in the list before, and the
        // capsule counts once in spite of its several parts.
        Assert.Equal(2, added);
        Assert.Equal(new[] { "Ball", "Capsule", "Floor" }, found.Select(c => c.Name).Order());
        Assert.Null(PhysicsQueries.OverlapCircle(new Vector2(0f, 3f), 0.5f));
        // The circle reaches x = 4.1 and the zone begins at x = 4, so they overlap by 0.1.
        Assert.Same(zone, PhysicsQueries.OverlapCircle(new Vector2(3.5f, 2f), 0.6f));
        Assert.Null(PhysicsQueries.OverlapCircle(new Vector2(3.5f, 2f), 0.6f, includeTriggers: false));
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_collider_with_its_normal_and_distance()
    {
        // The direction has length 3, yet the distance comes back as 4.5, from x = -8 to the
        // ball's edge at -3.5: distances are in world units, whatever the direction's length.
        Assert.True(PhysicsQueries.RayCast(new Vector2(-8f, 0.5f), Vector2.UnitX * 3f, 20f, out var hit, includeTriggers: false));
        Assert.Same(ball, hit.Body);
        Assert.Equal(-3.5f, hit.Point.X, 0.01f);
        Assert.Equal(-1f, hit.Normal.X, 0.01f);
        Assert.Equal(4.5f, hit.Distance, 0.01f);

        // The zone's top at y = 3 lies above the floor's at 0, so the ray meets the zone first and
        // reaches the floor only with triggers left out.
        Assert.True(PhysicsQueries.RayCast(new Vector2(5f, 10f), -Vector2.UnitY, 20f, out var down));
        Assert.Same(zone, down.Collider);
        Assert.True(PhysicsQueries.RayCast(new Vector2(5f, 10f), -Vector2.UnitY, 20f, out var solid, includeTriggers: false));
        Assert.Same(floor, solid.Collider);
        Assert.Equal(1f, solid.Normal.Y, 0.01f);
    }

    /// <summary>
    /// In turn: a ray that ends in empty space at y = 8, one without a direction, and one without a
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f)]
    [InlineData(0f, 0f, 50f)]
    [InlineData(1f, 0f, 0f)]
    public void A_ray_that_meets_nothing_or_goes_nowhere_hits_nothing(float directionX, float directionY, float distance)
    {
        Assert.False(PhysicsQueries.RayCast(new Vector2(0f, 3f), new Vector2(directionX, directionY), distance, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void A_collider_enabled_this_frame_is_found_before_the_next_step()
    {
        var box = new SceneObject("New").AddComponent<BoxCollider>();
        // Moved after the collider was added and with no frame run, so the query itself has to
        // bring the collider and its new place into the simulation.
        box.Transform.Position = new Vector3(0f, 10f, 0f);

        Assert.Same(box, PhysicsQueries.OverlapPoint(new Vector2(0.2f, 10.2f)));
    }
}
