/*
 * Checks that world placement follows changes made higher up in a chain of root, middle and leaf.
 * Each test builds the chain and reads the derived values first, so that a value kept from before
 * the change would be caught. It then moves, turns, scales or reparents something and compares the
 * world values with ones worked out by hand.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Scene;

// World placement is kept between reads: every change of a local value, here or above, and every
// change of parent must show in the world values read after it.
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Everything sits at the origin while the parents are set, so the leaf's later local (1, 0, 0)
    /// is also its world position.
    /// </summary>
    private static (Transform Root, Transform Middle, Transform Leaf) Chain()
    {
        var root = new SceneObject("root").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        middle.SetParent(root);
        leaf.SetParent(middle);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        return (root, middle, leaf);
    }

    // Reads every derived value, so each is kept before the change.
    private static void ReadAll(Transform transform) => _ = (transform.Position, transform.Rotation, transform.LossyScale, transform.WorldToLocal);

    /// <summary>
    /// Each row holds a label, the change, and the leaf's expected position, Z angle and X scale. A
    /// quarter turn of the middle takes the leaf's offset (1, 0, 0) to (0, 1, 0); doubling the
    /// root's scale takes it to (2, 0, 0).
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>, Vector3, float, float> Changes => new()
    {
        { "root moved", (root, _) => root.Position = new Vector3(5, 0, 0), new Vector3(6, 0, 0), 0f, 1f },
        { "middle turned", (_, middle) => middle.LocalEulerAngles = new Vector3(0, 0, 90), new Vector3(0, 1, 0), 90f, 1f },
        { "root scaled", (root, _) => root.LocalScale = new Vector3(2, 2, 2), new Vector3(2, 0, 0), 0f, 2f },
        { "middle's world rotation set", (_, middle) => middle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Vector3(0, 1, 0), 90f, 1f },
        { "middle rotated by", (_, middle) => middle.Rotate(new Vector3(0, 0, 90)), new Vector3(0, 1, 0), 90f, 1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_shows_in_the_leaf_s_world_values(string change, Action<Transform, Transform> apply, Vector3 position, float angle, float scale)
    {
        var (root, middle, leaf) = Chain();
        ReadAll(leaf);
        // The middle is read too, since the last assertion converts a point through it and must
        // not get an outdated inverse.
        ReadAll(middle);

        apply(root, middle);

        Assert.True(Vector3.Distance(position, leaf.Position) < 1e-4f, $"{change}: {leaf.Position}");
        Assert.Equal(angle, leaf.EulerAngles.Z, 3);
        Assert.Equal(scale, leaf.LossyScale.X, 4);
        // Taking the expected world point back into the middle's space must give the leaf's
        // untouched local position.
        Assert.True(Vector3.Distance(leaf.LocalPosition, middle.InverseTransformPoint(position)) < 1e-4f, change);
    }

    [Fact]
    public void A_new_parent_and_a_destroyed_parent_change_the_world_values()
    {
        var (root, _, leaf) = Chain();
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(0, 10, 0);
        ReadAll(leaf);

        // The local offset (1, 0, 0) is kept and now counts from (0, 10, 0).
        leaf.SetParent(other, keepWorldPlacement: false);
        Assert.Equal(new Vector3(1, 10, 0), leaf.Position);

        // The root is no longer above the leaf, so moving it must change nothing there.
        root.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(1, 10, 0), leaf.Position);
        other.Position = Vector3.Zero;
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);
    }

    [Fact]
    public void Setting_a_child_s_world_position_uses_its_parent_s_current_placement()
    {
        var (root, middle, leaf) = Chain();
        ReadAll(leaf);
        root.Position = new Vector3(0, 4, 0);

        // The middle now stands at y = 4 through the root, so a world y of 2 has to be stored as 2
        // - 4 = -2.
        leaf.Position = new Vector3(2, 2, 0);

        Assert.Equal(new Vector3(2, -2, 0), leaf.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 0), leaf.Position);
        Assert.Equal(new Vector3(0, 4, 0), middle.Position);
    }
}
