/*
 * Checks the transform helpers on a small hierarchy: setters for position and scale, child lookup,
 * child walks and vector multiplication. Each test starts from Item at local (1, 2, 3) under
 * Parent at (10, 20, 30), so world and local coordinates differ and a setter that mixes them up is
 * caught. The setter cases come from one table and are run through both the SceneObject and the
 * Transform overload.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class ExtensionsTransformTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject parent = new("Parent");
    private readonly SceneObject item = new("Item");

    public ExtensionsTransformTests()
    {
        // With an unrotated, unscaled parent, world position is parent plus local, so Item starts
        // at (11, 22, 33). Its local values are assigned after SetParent, so they hold whatever
        // parenting did to them.
        parent.Transform.Position = new Vector3(10, 20, 30);
        item.Transform.SetParent(parent.Transform);
        item.Transform.LocalPosition = new Vector3(1, 2, 3);
        item.Transform.LocalScale = new Vector3(4, 5, 6);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds a name for the failure message, the same change through both overloads, and
    /// the expected local position and scale. World setters are expected in local terms: world x 0
    /// under a parent at 10 gives local -10, and world y 5 under 20 gives -15. The lambdas take
    /// their target as a parameter because a static property cannot reach the test's instance
    /// fields.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, Action<Transform>, Vector3, Vector3> AxisSetters => new()
    {
        { "SetPositionX", o => o.SetPositionX(0), t => t.SetPositionX(0), new(-10, 2, 3), new(4, 5, 6) },
        { "SetPositionY", o => o.SetPositionY(5), t => t.SetPositionY(5), new(1, -15, 3), new(4, 5, 6) },
        { "SetPositionZ", o => o.SetPositionZ(0), t => t.SetPositionZ(0), new(1, 2, -30), new(4, 5, 6) },
        { "SetPosition", o => o.SetPosition(Vector3.Zero), t => t.SetPosition(Vector3.Zero), new(-10, -20, -30), new(4, 5, 6) },
        { "SetLocalPositionX", o => o.SetLocalPositionX(7), t => t.SetLocalPositionX(7), new(7, 2, 3), new(4, 5, 6) },
        { "SetLocalPositionY", o => o.SetLocalPositionY(7), t => t.SetLocalPositionY(7), new(1, 7, 3), new(4, 5, 6) },
        { "SetLocalPositionZ", o => o.SetLocalPositionZ(7), t => t.SetLocalPositionZ(7), new(1, 2, 7), new(4, 5, 6) },
        { "SetLocalPosition", o => o.SetLocalPosition(Vector3.One), t => t.SetLocalPosition(Vector3.One), new(1, 1, 1), new(4, 5, 6) },
        { "SetScaleX", o => o.SetScaleX(9), t => t.SetScaleX(9), new(1, 2, 3), new(9, 5, 6) },
        { "SetScaleY", o => o.SetScaleY(9), t => t.SetScaleY(9), new(1, 2, 3), new(4, 9, 6) },
        { "SetScaleZ", o => o.SetScaleZ(9), t => t.SetScaleZ(9), new(1, 2, 3), new(4, 5, 9) },
        { "SetScale", o => o.SetScale(2), t => t.SetScale(2f), new(1, 2, 3), new(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(AxisSetters))]
    public void Setters_change_only_their_part_through_either_overload(
        string name, Action<SceneObject> onObject, Action<Transform> onTransform, Vector3 localPosition, Vector3 localScale)
    {
        // The twin starts with the same parent and local values as Item, so after one overload is
        // applied to each, any difference between the two comes from the overloads.
        var twin = new SceneObject("Twin");
        twin.Transform.SetParent(parent.Transform);
        twin.Transform.LocalPosition = item.Transform.LocalPosition;
        twin.Transform.LocalScale = item.Transform.LocalScale;

        onObject(item);
        onTransform(twin.Transform);

        Assert.True(localPosition == item.Transform.LocalPosition, name + " moved to " + item.Transform.LocalPosition);
        Assert.Equal(localScale, item.Transform.LocalScale);
        Assert.Equal(item.Transform.LocalPosition, twin.Transform.LocalPosition);
        Assert.Equal(item.Transform.LocalScale, twin.Transform.LocalScale);
    }

    /// <summary>
    /// Extension methods can be called on null, so the test passes simply by not throwing, for the
    /// transform and for the object.
    /// </summary>
    [Fact]
    public void SetScale_ignores_a_missing_transform()
    {
        ((Transform?)null).SetScale(3f);
        ((SceneObject?)null).SetScale(3f);
    }

    [Fact]
    public void Children_are_found_by_exact_name_and_visited_in_order()
    {
        new SceneObject("a").Transform.SetParent(item.Transform);
        new SceneObject("Target").Transform.SetParent(item.Transform);
        var grandChild = new SceneObject("Deep");
        // Child 0 is "a", which puts "Deep" one level below the children that are searched. The
        // null answer for it shows that the lookup does not descend, and "target" shows that case
        // matters.
        grandChild.Transform.SetParent(item.Transform.GetChild(0));
        var visited = new List<string>();

        item.ForAllChildren(child => visited.Add(child.Name));

        Assert.Equal(new[] { "a", "Target" }, visited);
        Assert.Equal("Target", item.FindChildWithName("Target")!.Name);
        Assert.Same(item.Transform.GetChild(1), item.Transform.FindChildWithName("Target"));
        Assert.Null(item.FindChildWithName("target"));
        Assert.Null(item.FindChildWithName("Deep"));
    }

    /// <summary>
    /// The walk reads the child list as it goes. Destroying "a" at index 0 moves "b" into that
    /// place, the walk goes on to index 1, finds only one child left and stops, so "b" is never
    /// visited. An action that removes children needs a copy of the list.
    /// </summary>
    [Fact]
    public void The_live_walk_sees_changes_made_by_the_action()
    {
        new SceneObject("a").Transform.SetParent(item.Transform);
        new SceneObject("b").Transform.SetParent(item.Transform);
        var visited = new List<string>();

        item.Transform.ForAllChildren(child =>
        {
            visited.Add(child.Name);
            SceneObject.DestroyImmediate(child.SceneObject);
        });

        Assert.Equal(new[] { "a" }, visited);
    }

    [Fact]
    public void Multiply_is_component_wise()
    {
        // Components multiply pairwise: 1 * 3 = 3 and 2 * -4 = -8.
        Assert.Equal(new Vector2(3, -8), new Vector2(1, 2).Multiply(new Vector2(3, -4)));
        Assert.Equal(new Vector3(2, 6, 12), new Vector3(1, 2, 3).Multiply(new Vector3(2, 3, 4)));
    }
}
