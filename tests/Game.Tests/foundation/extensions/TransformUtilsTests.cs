/*
 * Checks the transform helpers against a small live scene and the vector conversions against plain
 * values. xUnit builds a new instance for each test, so the constructor's parent and child are
 * fresh each time and Dispose ends the host afterwards. The parent sits away from the origin,
 * which is what tells a helper that works in world space from one that works in local space.
 * Results that pass through world space or angles are mostly compared with a tolerance, stored
 * scales exactly.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class TransformUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject parent = new("Parent");
    private readonly Transform item = new SceneObject("Item").Transform;

    public TransformUtilsTests()
    {
        // Moves world x 10 away from local x: the item's local (1, 2, 3) is (11, 2, 3) in the
        // world.
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Comes before the local values are set, so they hold whatever parenting does to the
        // item's placement.
        item.SetParent(parent.Transform);
        item.LocalPosition = new Vector3(1, 2, 3);
        item.LocalScale = new Vector3(4, 5, 6);
        item.LocalEulerAngles = new Vector3(10, 20, 30);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Components_left_not_a_number_keep_their_value()
    {
        TransformUtils.SetScale(item, x: 2);
        Assert.Equal(new Vector3(2, 5, 6), item.LocalScale);

        TransformUtils.SetPosition(item, y: 3);
        AssertNear(new Vector3(11, 3, 3), item.Position);

        TransformUtils.SetLocalPosition(item, z: 9);
        AssertNear(new Vector3(1, 3, 9), item.LocalPosition);

        TransformUtils.SetLocalRotation(item, z: 45);
        AssertNear(new Vector3(10, 20, 45), item.LocalEulerAngles);

        // The parent is not rotated, so the world angles start as the local (10, 20, 45) left by
        // the step before.
        TransformUtils.SetRotation(item, x: 0, y: 0);
        AssertNear(new Vector3(0, 0, 45), item.EulerAngles);

        item.SetAllScale(2);
        Assert.Equal(new Vector3(2, 2, 2), item.LocalScale);
        TransformUtils.SetScaleY(item.SceneObject, 7f);
        TransformUtils.SetScaleZ(item, 8);
        Assert.Equal(new Vector3(2, 7, 8), item.LocalScale);
    }

    [Fact]
    public void Reset_and_apply_copy_placement_in_world_space()
    {
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(5, 6, 7);
        other.EulerAngles = new Vector3(0, 0, 90);
        other.LocalScale = new Vector3(3, 3, 3);

        // The item keeps its parent, so world (5, 6, 7) needs local (-5, 6, 7); copying the local
        // position would land at x = 15.
        item.ApplyFrom(other);
        AssertNear(other.Position, item.Position);
        AssertNear(other.EulerAngles, item.EulerAngles);
        Assert.Equal(other.LocalScale, item.LocalScale);

        item.Reset();
        AssertNear(Vector3.Zero, item.Position);
        Assert.Equal(Quaternion.Identity, item.Rotation);
        Assert.Equal(Vector3.One, item.LocalScale);
    }

    [Fact]
    public void The_snapshot_walk_visits_every_child_even_when_the_action_destroys_them()
    {
        foreach (var name in new[] { "a", "b", "c" }) new SceneObject(name).Transform.SetParent(item);
        var visited = new List<string>();

        // Called by name: as an extension, the global Extensions.ForAllChildren (the live walk) wins.
        TransformUtils.ForAllChildren(item.SceneObject, child =>
        {
            visited.Add(child.Name);
            // Shrinks the child list during the walk. An index over the live list would go from
            // "a" straight to "c", because "b" moves down to place 0.
            SceneObject.DestroyImmediate(child.SceneObject);
        });

        Assert.Equal(new[] { "a", "b", "c" }, visited);
        Assert.Equal(0, item.ChildCount);
    }

    [Fact]
    public void Conversions_between_vectors_angles_and_rotations()
    {
        var euler = new Vector3(30, 60, 90);

        AssertNear(euler, euler.ToQuaternion().ToVector());
        Assert.Equal(90f, new Vector2(0, 1).ToAngle(), 3);
        // The angle is signed: this direction gives -135, not 225. The last argument is the number
        // of decimal places compared.
        Assert.Equal(-135f, new Vector2(-1, -1).ToAngle(), 3);
        Assert.Equal(new Vector3(1, 2, 5), new Vector2(1, 2).To3(5));
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).To3());
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).To2());
        Assert.Equal(euler, euler.Clone());
        Assert.Equal(new Vector2(4, 5), new Vector2(4, 5).Clone());
    }

    [Fact]
    public void Random_points_stay_inside_the_bounds_around_the_origin()
    {
        EngineRandom.InitState(11);
        // These are full sizes centred on the origin, so a width of 2 allows x from -1 to 1, and a
        // depth of 0 pins z.
        var bounds = new Vector3(2, 4, 0);

        for (var i = 0; i < 500; i++)
        {
            var point = bounds.RandomPointInside();
            Assert.InRange(point.X, -1f, 1f);
            Assert.InRange(point.Y, -2f, 2f);
            Assert.Equal(0f, point.Z);
        }
    }

    /// <summary>
    /// Compares angles as plain numbers, so 359.9999 against 0 would fail although both name nearly
    /// the same rotation.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
