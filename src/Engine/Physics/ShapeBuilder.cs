using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Quillo.Engine.Logging;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Quillo.Engine.Physics;

// Turns a collider's parts into fixtures on the body that carries them. Parts come in the object's
// scaled units; the builder places them in the carrier's frame and leaves out parts too small for the
// solver (a zero scale collapses every shape), which would otherwise fill the world with NaN.
internal sealed class ShapeBuilder
{
    // Shapes smaller than a millimetre are not simulated.
    public const float MinimumSize = 0.001f;

    private readonly List<Vector2> points = new();
    private readonly List<Vector2> hull = new();
    private Vector2[] scaled = new Vector2[8];
    private Collider? collider;
    private AetherBody? carrier;
    private Vector2 placement;
    private float placementAngle;
    private bool isPlaced;
    private float friction;
    private float restitution;
    // Resizing writes the parts into the collider's fixtures as they stand instead of making new ones.
    private bool isResizing;
    private int resized;
    private bool resizeFailed;
    // Building ahead makes the fixtures off the body, into a list of the collider's.
    private bool isAhead;
    private List<Fixture>? aheadInto;

    // The object's world scale; parts multiply their local values by it.
    public Vector2 Scale { get; private set; }

    // Circles take the larger of the two scale factors.
    public float RadiusScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public void Begin(Collider target, AetherBody onto, Vector2 scale, Vector2 offsetInCarrier, float angleInCarrier, float surfaceFriction, float surfaceRestitution)
    {
        collider = target;
        carrier = onto;
        Scale = scale;
        placement = offsetInCarrier;
        placementAngle = angleInCarrier;
        isPlaced = offsetInCarrier != Vector2.Zero || angleInCarrier != 0f;
        friction = surfaceFriction;
        restitution = surfaceRestitution;
    }

    // Local points moved by the offset and scaled, in a buffer reused until the next call.
    public ReadOnlySpan<Vector2> Scaled(Vector2[] local, Vector2 offset)
    {
        if (scaled.Length < local.Length) scaled = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++) scaled[i] = (local[i] + offset) * Scale;
        return scaled.AsSpan(0, local.Length);
    }

    public void End()
    {
        collider = null;
        carrier = null;
        isResizing = false;
        isAhead = false;
        aheadInto = null;
    }

    // Starts making the collider's fixtures without adding them to a body; one takes them up later.
    public void BeginAhead(Collider target, Vector2 scale, float surfaceFriction, float surfaceRestitution, List<Fixture> into)
    {
        Begin(target, null!, scale, Vector2.Zero, 0f, surfaceFriction, surfaceRestitution);
        isAhead = true;
        aheadInto = into;
    }

    // Starts writing the collider's parts at the new scale into its fixtures, in their order.
    public void BeginResize(Collider target, Vector2 scale)
    {
        Begin(target, target.carrier!, scale, Vector2.Zero, 0f, 0f, 0f);
        isResizing = true;
        resized = 0;
        resizeFailed = false;
    }

    // Whether every fixture took a part of its own kind and size, none left over: the collider must be built anew otherwise.
    public bool EndResize()
    {
        var fitted = !resizeFailed && resized == collider!.fixtures.Count;
        End();
        return fitted;
    }

    public void AddCircle(Vector2 center, float radius)
    {
        if (!(radius >= MinimumSize) || !float.IsFinite(radius) || !PlaneMath.IsFinite(center)) return;
        if (isResizing)
        {
            if (Next() is CircleShape circle)
            {
                circle.Radius = radius;
                circle.Position = Place(center).ToAether();
            }
            else resizeFailed = true;
            return;
        }
        // A spare circle of the collider's takes the values a new one would be made with.
        if (!isAhead && TakeSpare() is { Shape: CircleShape spareCircle } spare)
        {
            spareCircle.Radius = radius;
            spareCircle.Position = Place(center).ToAether();
            carrier!.Add(spare);
            Join(spare);
            return;
        }
        var shape = new CircleShape(radius, 1f) { Position = Place(center).ToAether() };
        Add(shape);
    }

    private Fixture? TakeSpare()
    {
        var spares = collider!.spareFixtures;
        if (spares.Count == 0) return null;
        var spare = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return spare;
    }

    // A convex outline; its hull is used, split into pieces the solver accepts.
    public void AddConvex(ReadOnlySpan<Vector2> outline)
    {
        points.Clear();
        foreach (var point in outline)
        {
            if (!PlaneMath.IsFinite(point)) return;
            points.Add(Place(point));
        }
        BuildHull();
        if (hull.Count < 3 || Area(hull) < MinimumSize * MinimumSize) return;
        var most = Math.Max(3, Settings.MaxPolygonVertices);
        for (var start = 1; start < hull.Count - 1;)
        {
            var end = Math.Min(start + most - 2, hull.Count - 1);
            if (isResizing)
            {
                ResizePolygon(start, end);
                start = end;
                continue;
            }
            var piece = new Vertices(end - start + 2) { hull[0].ToAether() };
            for (var i = start; i <= end; i++) piece.Add(hull[i].ToAether());
            Add(new PolygonShape(piece, 1f));
            start = end;
        }
    }

    // Any simple outline; a concave one is cut into convex pieces.
    public void AddPolygon(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length < 3) return;
        if (IsConvex(outline))
        {
            AddConvex(outline);
            return;
        }
        var vertices = new Vertices(outline.Length);
        foreach (var point in outline) vertices.Add(point.ToAether());
        vertices.ForceCounterClockWise();
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit);
        }
        catch (Exception exception)
        {
            EngineLog.Warning($"the outline of {collider} cannot be cut into convex pieces ({exception.Message}); it is left out");
            return;
        }
        Span<Vector2> piecePoints = stackalloc Vector2[64];
        foreach (var piece in pieces)
        {
            if (piece.Count > piecePoints.Length) continue;
            for (var i = 0; i < piece.Count; i++) piecePoints[i] = piece[i].ToNumerics();
            AddConvex(piecePoints[..piece.Count]);
        }
    }

    // An open line of segments; points closer together than the solver's tolerance are merged.
    public void AddChain(ReadOnlySpan<Vector2> line)
    {
        var weld = Settings.LinearSlop;
        var vertices = new Vertices(line.Length);
        foreach (var point in line)
        {
            if (!PlaneMath.IsFinite(point)) return;
            var placed = Place(point);
            if (vertices.Count > 0 && Vector2.Distance(vertices[^1].ToNumerics(), placed) <= weld) continue;
            vertices.Add(placed.ToAether());
        }
        if (vertices.Count < 2) return;
        if (isResizing)
        {
            resizeFailed = true;
            return;
        }
        Add(new ChainShape(vertices, createLoop: false));
    }

    private Shape? Next() => resized < collider!.fixtures.Count ? collider.fixtures[resized++].Shape : null;

    // The hull's piece from start to end, with hull[0], written over a polygon of as many corners.
    private void ResizePolygon(int start, int end)
    {
        if (Next() is not PolygonShape polygon || polygon.Vertices.Count != end - start + 2)
        {
            resizeFailed = true;
            return;
        }
        var corners = polygon.Vertices;
        corners[0] = hull[0].ToAether();
        for (var i = start; i <= end; i++) corners[i - start + 1] = hull[i].ToAether();
        // The normals as the polygon works them out from its corners.
        var normals = polygon.Normals;
        for (var i = 0; i < corners.Count; i++)
        {
            var edge = corners[i + 1 < corners.Count ? i + 1 : 0] - corners[i];
            var normal = new nkast.Aether.Physics2D.Common.Vector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
    }

    private Vector2 Place(Vector2 point) => isPlaced ? PlaneMath.Rotate(point, placementAngle) + placement : point;

    private void Add(Shape shape) => Join(isAhead ? new Fixture(shape) : carrier!.CreateFixture(shape));

    // Gives the collider's values to a fixture just made, or just added to the carrier.
    private void Join(Fixture fixture)
    {
        fixture.IsSensor = collider!.IsTrigger;
        fixture.Friction = friction;
        fixture.Restitution = restitution;
        fixture.Tag = collider;
        (aheadInto ?? collider.fixtures).Add(fixture);
    }

    // Monotone-chain hull, counter-clockwise, dropping collinear and nearly coincident points.
    private void BuildHull()
    {
        hull.Clear();
        if (points.Count < 3) return;
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        for (var pass = 0; pass < 2; pass++)
        {
            var floor = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var point = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], point) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(point);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        var weld = Settings.LinearSlop * 0.5f;
        for (var i = hull.Count - 1; i >= 0 && hull.Count > 0; i--)
        {
            var next = hull[(i + 1) % hull.Count];
            if (hull.Count > 1 && Vector2.Distance(hull[i], next) <= weld) hull.RemoveAt(i);
        }
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> outline)
    {
        var sign = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var cross = Cross(outline[i], outline[(i + 1) % outline.Length], outline[(i + 2) % outline.Length]);
            if (MathF.Abs(cross) < 1e-9f) continue;
            var turn = cross > 0f ? 1 : -1;
            if (sign != 0 && turn != sign) return false;
            sign = turn;
        }
        return true;
    }

    private static float Cross(Vector2 origin, Vector2 a, Vector2 b) => (a.X - origin.X) * (b.Y - origin.Y) - (a.Y - origin.Y) * (b.X - origin.X);

    private static float Area(List<Vector2> outline)
    {
        var twice = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }
}
