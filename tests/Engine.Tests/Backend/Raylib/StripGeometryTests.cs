/*
 * Checks the sideways offset that StripGeometry.Offset gives for one point of a polyline, at its
 * ends, at bends and where points coincide. Each test passes the points, their count and an index,
 * and compares the vector or its length.
 */
using System.Numerics;
using Quillo.Engine.Backend.Raylib;

namespace Quillo.Engine.Tests.Backend.Raylib;

public sealed class StripGeometryTests
{
    [Fact]
    public void Ends_take_their_segment_normal_and_a_bend_takes_the_lengthened_mitre()
    {
        Vector2[] points = [new(0f, 0f), new(1f, 0f), new(1f, 1f)];

        AssertNear(new Vector2(0f, 1f), StripGeometry.Offset(points, 3, 0));
        AssertNear(new Vector2(-1f, 0f), StripGeometry.Offset(points, 3, 2));
        // A right angle: halfway between the normals, √2 long so both edges stay one unit away.
        AssertNear(new Vector2(-1f, 1f), StripGeometry.Offset(points, 3, 1));
    }

    [Fact]
    public void A_sharp_turn_is_capped_and_a_repeated_point_takes_the_next_segment()
    {
        // The path turns almost straight back, so an uncapped mitre would be about 200 units long;
        // the test allows 2.
        Vector2[] hairpin = [new(0f, 0f), new(1f, 0f), new(0f, 0.01f)];
        Vector2[] repeated = [new(0f, 0f), new(0f, 0f), new(2f, 0f)];

        Assert.InRange(StripGeometry.Offset(hairpin, 3, 1).Length(), 0.9f, 2f + 1e-4f);
        AssertNear(new Vector2(0f, 1f), StripGeometry.Offset(repeated, 3, 1));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
