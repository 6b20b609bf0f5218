using System.Numerics;

namespace Quillo.Engine.Physics;

// Questions about the current world's colliders, answered from the last physics step's placement
// (colliders enabled since then included). Triggers count unless left out.
public static class PhysicsQueries
{
    public static Collider? OverlapPoint(Vector2 point, bool includeTriggers = true)
    {
        var world = Ready();
        return world.Queries.OverlapPoint(point, includeTriggers);
    }

    public static Collider? OverlapCircle(Vector2 center, float radius, bool includeTriggers = true)
    {
        var world = Ready();
        return world.Queries.OverlapCircle(center, radius, includeTriggers, results: null);
    }

    // Adds every collider the circle overlaps to results (which is not cleared) and tells how many it added.
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = Ready();
        var before = results.Count;
        world.Queries.OverlapCircle(center, radius, includeTriggers, results);
        return results.Count - before;
    }

    // The nearest collider along the ray within distance.
    public static bool RayCast(Vector2 origin, Vector2 direction, float distance, out RayHit hit, bool includeTriggers = true)
    {
        var world = Ready();
        return world.Queries.RayCast(origin, direction, distance, includeTriggers, out hit);
    }

    private static PhysicsWorld Ready()
    {
        var world = PhysicsWorld.Current;
        world.ApplyPending();
        return world;
    }
}
