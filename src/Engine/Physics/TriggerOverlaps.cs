using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillo.Engine.Physics;

// Which colliders overlap a trigger, worked out here instead of by the simulation: its own overlap
// test for sensor contacts allocates for every such contact on every step. The simulation makes no
// contact that involves a trigger; just before each step, at the moment it would update its contacts,
// every trigger asks the broad phase what is near and tests the shapes with the simulation's own
// manifold functions, under the rules the simulation uses for a pair: not on one body, at least one
// dynamic body, no joint between them that keeps them apart, and a pair whose bodies both rest
// keeps what it had.
internal sealed class TriggerOverlaps
{
    private readonly AetherWorld simulation;
    private readonly QueryReportFixtureDelegate testReport;
    private readonly QueryReportFixtureDelegate wakeReport;
    private readonly EdgeShape edgeA = new(AetherVector2.Zero, new AetherVector2(1f, 0f));
    private readonly EdgeShape edgeB = new(AetherVector2.Zero, new AetherVector2(1f, 0f));
    private readonly ContactTracker tracker;
    private Fixture? own;
    private AetherTransform ownTransform;
    private Fixture? moved;

    public TriggerOverlaps(AetherWorld simulation, ContactTracker tracker)
    {
        this.simulation = simulation;
        this.tracker = tracker;
        testReport = TestCandidate;
        wakeReport = WakeCandidate;
        // Contacts of triggers are left to this class; the others are made, ordered and solved as before.
        simulation.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
    }

    // Tells the tracker of every pair whose shapes overlap, and of every pair whose bodies both rest.
    public void Test(List<Collider> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.builtAsTrigger || collider.carrier is null) continue;
            var fixtures = collider.fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                own = fixtures[f];
                own.Body.GetTransform(out ownTransform);
                for (var child = 0; child < own.Shape.ChildCount; child++)
                {
                    own.Shape.ComputeAABB(out var box, ref ownTransform, child);
                    simulation.QueryAABB(testReport, ref box);
                }
            }
        }
        own = null;
    }

    // A moved body wakes the sleeping bodies near it that a trigger contact would have tied it to.
    public void WakeNear(AetherBody body)
    {
        for (var fixture = 0; fixture < body.FixtureList.Count; fixture++)
        {
            moved = body.FixtureList[fixture];
            body.GetTransform(out var placed);
            for (var child = 0; child < moved.Shape.ChildCount; child++)
            {
                moved.Shape.ComputeAABB(out var box, ref placed, child);
                var margin = new AetherVector2(Settings.AABBExtension, Settings.AABBExtension);
                var wide = new AABB(box.LowerBound - margin, box.UpperBound + margin);
                simulation.QueryAABB(wakeReport, ref wide);
            }
        }
        moved = null;
    }

    private bool TestCandidate(Fixture candidate)
    {
        var trigger = own!;
        if (!IsPair(trigger, candidate)) return true;
        if (trigger.Tag is not Collider ownCollider || candidate.Tag is not Collider other || ownCollider == other) return true;
        // Two triggers are one pair: the one with the lower id asks.
        if (candidate.IsSensor && other.id < ownCollider.id) return true;
        var resting = !IsActive(trigger.Body) && !IsActive(candidate.Body);
        if (resting)
        {
            tracker.TouchTrigger(ownCollider, other, isResting: true);
            return true;
        }
        candidate.Body.GetTransform(out var otherTransform);
        if (Overlaps(trigger.Shape, ref ownTransform, candidate.Shape, ref otherTransform)) tracker.TouchTrigger(ownCollider, other, isResting: false);
        return true;
    }

    private bool WakeCandidate(Fixture candidate)
    {
        var source = moved!;
        if (!source.IsSensor && !candidate.IsSensor) return true;
        if (!IsPair(source, candidate)) return true;
        var other = candidate.Body;
        if (other.BodyType == AetherBodyType.Dynamic && !other.Awake) other.Awake = true;
        return true;
    }

    private static bool IsPair(Fixture a, Fixture b)
    {
        if (a == b || a.Body == b.Body) return false;
        if ((a.CollisionCategories & b.CollidesWith) == Category.None || (b.CollisionCategories & a.CollidesWith) == Category.None) return false;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA.BodyType != AetherBodyType.Dynamic && bodyB.BodyType != AetherBodyType.Dynamic) return false;
        for (var edge = bodyB.JointList; edge is not null; edge = edge.Next)
        {
            if (edge.Other == bodyA && !edge.Joint.CollideConnected) return false;
        }
        return true;
    }

    private static bool IsActive(AetherBody body) => body.Awake && body.BodyType != AetherBodyType.Static;

    private bool Overlaps(Shape a, ref AetherTransform at, Shape b, ref AetherTransform bt)
    {
        for (var childA = 0; childA < a.ChildCount; childA++)
        {
            var shapeA = Child(a, childA, edgeA);
            for (var childB = 0; childB < b.ChildCount; childB++)
            {
                if (Touches(shapeA, ref at, Child(b, childB, edgeB), ref bt)) return true;
            }
        }
        return false;
    }

    private static Shape Child(Shape shape, int child, EdgeShape edge)
    {
        if (shape is not ChainShape chain) return shape;
        // The chain's own child edge is a new shape each time: this one is filled in place.
        var vertices = chain.Vertices;
        edge.Set(vertices[child], vertices[child + 1]);
        edge.HasVertex0 = child > 0;
        if (child > 0) edge.Vertex0 = vertices[child - 1];
        edge.HasVertex3 = child + 2 < vertices.Count;
        if (child + 2 < vertices.Count) edge.Vertex3 = vertices[child + 2];
        return edge;
    }

    // The simulation's manifold functions; a manifold with points is a touch. Two edges never touch.
    private static bool Touches(Shape a, ref AetherTransform at, Shape b, ref AetherTransform bt)
    {
        var manifold = new Manifold();
        switch (a, b)
        {
            case (CircleShape circleA, CircleShape circleB):
                Collision.CollideCircles(ref manifold, circleA, ref at, circleB, ref bt);
                break;
            case (PolygonShape polygon, CircleShape circle):
                Collision.CollidePolygonAndCircle(ref manifold, polygon, ref at, circle, ref bt);
                break;
            case (CircleShape circle, PolygonShape polygon):
                Collision.CollidePolygonAndCircle(ref manifold, polygon, ref bt, circle, ref at);
                break;
            case (PolygonShape polygonA, PolygonShape polygonB):
                Collision.CollidePolygons(ref manifold, polygonA, ref at, polygonB, ref bt);
                break;
            case (EdgeShape edge, CircleShape circle):
                Collision.CollideEdgeAndCircle(ref manifold, edge, ref at, circle, ref bt);
                break;
            case (CircleShape circle, EdgeShape edge):
                Collision.CollideEdgeAndCircle(ref manifold, edge, ref bt, circle, ref at);
                break;
            case (EdgeShape edge, PolygonShape polygon):
                Collision.CollideEdgeAndPolygon(ref manifold, edge, ref at, polygon, ref bt);
                break;
            case (PolygonShape polygon, EdgeShape edge):
                Collision.CollideEdgeAndPolygon(ref manifold, edge, ref bt, polygon, ref at);
                break;
        }
        return manifold.PointCount > 0;
    }
}
