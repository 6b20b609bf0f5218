/*
 * Answers overlap and ray queries by letting the simulation gather candidate fixtures and settling
 * each one in a report callback. A public method checks its input, writes the question and a
 * cleared result into fields, then runs the simulation call, during which the callbacks read and
 * update those fields. Since the fields are shared, one query must finish before the next begins
 * on the same instance. Fixtures are mapped back to colliders through their Tag, and sensors count
 * only when triggers are asked for.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Quillo.Engine.Physics;

// Point, circle and ray questions about the world's colliders. The simulation's callbacks are made
// once and read their question from fields, so asking allocates nothing.
internal sealed class QueryRunner
{
    // Rays are cut at this length: the broad phase needs a finite segment.
    public const float LongestRay = 100_000f;

    private readonly AetherWorld simulation;
    private readonly QueryReportFixtureDelegate pointReport;
    private readonly QueryReportFixtureDelegate circleReport;
    private readonly RayCastReportFixtureDelegate rayReport;
    private readonly CircleShape probe = new(1f, 0f);
    private AetherTransform probeTransform;
    private AetherVector2 point;
    private bool includeTriggers;
    private List<Collider>? found;
    private Collider? first;
    private Collider? rayCollider;
    private AetherVector2 rayPoint;
    private AetherVector2 rayNormal;
    private float rayFraction;

    public QueryRunner(AetherWorld simulation)
    {
        this.simulation = simulation;
        pointReport = ReportPoint;
        circleReport = ReportCircle;
        rayReport = ReportRay;
    }

    public Collider? OverlapPoint(Vector2 at, bool withTriggers)
    {
        if (!PlaneMath.IsFinite(at)) return null;
        point = at.ToAether();
        includeTriggers = withTriggers;
        first = null;
        // The box reaches 0.001 to each side of the point and only picks candidates; ReportPoint
        // does the exact test.
        var box = new AABB(point, 2f * ShapeBuilder.MinimumSize, 2f * ShapeBuilder.MinimumSize);
        simulation.QueryAABB(pointReport, ref box);
        return first;
    }

    // The first collider the circle overlaps; with a list, every one of them, each once.
    public Collider? OverlapCircle(Vector2 center, float radius, bool withTriggers, List<Collider>? results)
    {
        if (!PlaneMath.IsFinite(center) || !float.IsFinite(radius)) return null;
        // A negative radius also ends up here, as a point query.
        if (radius < ShapeBuilder.MinimumSize)
        {
            var hit = OverlapPoint(center, withTriggers);
            if (hit is not null) results?.Add(hit);
            return hit;
        }
        probe.Radius = radius;
        // The probe stays centred on its own origin, so this transform alone puts it at the
        // center.
        probeTransform = new AetherTransform(center.ToAether(), 0f);
        includeTriggers = withTriggers;
        first = null;
        found = results;
        var box = new AABB(center.ToAether(), 2f * radius, 2f * radius);
        simulation.QueryAABB(circleReport, ref box);
        found = null;
        return first;
    }

    public bool RayCast(Vector2 origin, Vector2 direction, float distance, bool withTriggers, out RayHit hit)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also reject NaN, which a plain length <= 0 would let through. An
        // infinite distance passes and is cut to LongestRay.
        if (!PlaneMath.IsFinite(origin) || !(length > 0f) || !float.IsFinite(length) || !(distance > 0f)) return false;
        var reach = MathF.Min(distance, LongestRay);
        var end = origin + direction / length * reach;
        includeTriggers = withTriggers;
        rayCollider = null;
        rayFraction = 1f;
        simulation.RayCast(rayReport, origin.ToAether(), end.ToAether());
        if (rayCollider is null) return false;
        // The fraction is of the cut ray: from (0, 0) along (0, 2) with distance 10 the end is (0,
        // 10), and a hit at fraction 0.25 is 2.5 away.
        hit = new RayHit(rayCollider, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * reach);
        rayCollider = null;
        return true;
    }

    /// <summary>
    /// Returning true goes on to the next candidate; false ends the query at the first hit.
    /// </summary>
    private bool ReportPoint(Fixture fixture)
    {
        if (fixture.Tag is not Collider collider || (fixture.IsSensor && !includeTriggers)) return true;
        if (!fixture.TestPoint(ref point)) return true;
        first = collider;
        return false;
    }

    private bool ReportCircle(Fixture fixture)
    {
        if (fixture.Tag is not Collider collider || (fixture.IsSensor && !includeTriggers)) return true;
        // A collider can own several fixtures, so one already listed is skipped, including any the
        // caller's list held before the query.
        if (found is not null && found.Contains(collider)) return true;
        fixture.Body.GetTransform(out var bodyTransform);
        var shape = fixture.Shape;
        // A chain has one child per segment; the first that overlaps settles the fixture.
        for (var child = 0; child < shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(probe, 0, shape, child, ref probeTransform, ref bodyTransform)) continue;
            first ??= collider;
            if (found is null) return false;
            found.Add(collider);
            break;
        }
        return true;
    }

    /// <summary>
    /// Returning -1 ignores the fixture, while returning the fraction clips the ray there, so later
    /// reports can only be nearer and the last one stored is the nearest hit.
    /// </summary>
    private float ReportRay(Fixture fixture, AetherVector2 at, AetherVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider collider || (fixture.IsSensor && !includeTriggers)) return -1f;
        rayCollider = collider;
        rayPoint = at;
        rayNormal = normal;
        rayFraction = fraction;
        return fraction;
    }
}
