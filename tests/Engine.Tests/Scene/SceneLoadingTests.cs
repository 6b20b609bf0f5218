/*
 * Exercises scene loading, merging, unloading and the transform hierarchy on a headless host. The
 * constructor registers two scenes whose callbacks each build one root object, and notes each
 * finished load in a list. A test asks SceneManager for a load or an unload, then calls RunFrame,
 * because the change lands during the frame and not in the call; merging is the exception and is
 * checked at once. The tests about lookup and placement build their objects directly and run no
 * frame.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Scene;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// scenes are registered.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// One "name:mode" entry per load, in the order the loads finished.
    /// </summary>
    private readonly List<string> loads = new();

    public SceneLoadingTests()
    {
        // LoadScene(0) picks a scene by this number and LoadScene("Logo") by the name; the
        // callback's object is what the tests then look up with Find.
        SceneManager.Register("Logo", 0, scene => new SceneObject("logo"));
        SceneManager.Register("Game", 1, scene => new SceneObject("hub"));
        SceneManager.SceneLoaded += (scene, mode) => loads.Add(scene.Name + ":" + mode);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Single_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        SceneManager.LoadScene(0);
        host.RunFrame();
        // Created while Logo is the loaded scene, so without the keep call it would be expected to
        // go away with that scene.
        var kept = new SceneObject("executor");
        SceneObject.KeepAcrossLoads(kept);
        var logo = SceneObject.Find("logo")!;

        SceneManager.LoadScene("Game");
        // The old object is still found right after the call: the load is only asked for until the
        // frame runs.
        Assert.Same(logo, SceneObject.Find("logo"));
        host.RunFrame();

        Assert.True(logo.IsDestroyed);
        Assert.NotNull(SceneObject.Find("hub"));
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        // The first load went by number with no mode given, yet it is noted by name and as Single,
        // the default.
        Assert.Equal(new[] { "Logo:Single", "Game:Single" }, loads);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_its_objects()
    {
        SceneManager.LoadScene("Logo");
        host.RunFrame();
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.RunFrame();
        // The active scene stays the first one, although Game was loaded later.
        Assert.Equal("Logo", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("logo"));
        Assert.NotNull(SceneObject.Find("hub"));
        Assert.Equal(2, SceneManager.LoadedCount);
    }

    [Fact]
    public void Merging_moves_the_objects_into_the_other_scene_and_unloads_the_merged_one()
    {
        SceneManager.LoadScene("Logo");
        host.RunFrame();
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.RunFrame();
        var logo = SceneManager.GetSceneByName("Logo")!;
        var game = SceneManager.GetSceneByName("Game")!;
        var hub = SceneObject.Find("hub")!;

        // The first argument is emptied and unloaded, the second receives its objects. No frame
        // runs before the assertions, so the merge must be complete on return.
        SceneManager.MergeScenes(game, logo);

        Assert.Same(logo, hub.Scene);
        Assert.False(game.IsLoaded);
        Assert.Equal(1, SceneManager.LoadedCount);
        // The receiving scene's own root comes first and the moved one is added behind it.
        Assert.Equal(new[] { "logo", "hub" }, logo.GetRootObjects().Select(root => root.Name));
        // Game is no longer loaded, so merging it a second time is refused.
        Assert.Throws<InvalidOperationException>(() => SceneManager.MergeScenes(game, logo));
    }

    [Fact]
    public void Background_load_reports_progress_before_it_is_done()
    {
        var operation = SceneManager.LoadSceneAsync("Game");
        // The load needs two frames: the first leaves it unfinished with some progress, the second
        // completes it and makes its scene available.
        host.RunFrame();
        Assert.False(operation.IsDone);
        Assert.True(operation.Progress > 0f);
        host.RunFrame();
        Assert.True(operation.IsDone);
        Assert.Equal("Game", operation.Scene!.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_its_name()
    {
        // The refusal comes from the call itself; no frame has to run for the error to appear.
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    [Fact]
    public void Find_sees_only_active_objects_while_child_lookup_sees_inactive_ones()
    {
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        panel.SetActive(false);

        // Being inactive hides the panel from the global search both by plain name and by path,
        // though its parent is active.
        Assert.Null(SceneObject.Find("Panel"));
        Assert.Null(SceneObject.Find("Canvas/Panel"));
        Assert.Same(panel.Transform, canvas.Transform.Find("Panel"));
        panel.SetActive(true);
        Assert.Same(panel, SceneObject.Find("Canvas/Panel"));
    }

    [Fact]
    public void Parenting_keeps_or_resets_the_world_placement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Z takes a local (x, y) to (10 - y, x) in the world. For the kept
        // child, world (10, 5) is 5 above the parent, which turns back to local (5, 0). For the
        // reset child, local (1, 0) stays and lands at world (10, 1).
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(10, 5, 0);
        var reset = new SceneObject("reset");
        reset.Transform.LocalPosition = new Vector3(1, 0, 0);

        kept.Transform.SetParent(parent.Transform);
        reset.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

        AssertNear(new Vector3(10, 5, 0), kept.Transform.Position);
        AssertNear(new Vector3(5, 0, 0), kept.Transform.LocalPosition);
        AssertNear(new Vector3(10, 1, 0), reset.Transform.Position);
        Assert.Equal(90f, reset.Transform.EulerAngles.Z, 3);
        Assert.Equal(new[] { "kept", "reset" }, parent.Transform.Children.Select(c => c.Name));
        // Having a parent takes an object out of its scene's list of roots.
        Assert.DoesNotContain(kept, SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Up_and_right_are_readable_and_settable()
    {
        var target = new SceneObject("arrow");
        // Up starts as (0, 1, 0). Pointing it at (1, 0, 0) is a turn of -90 degrees about Z, which
        // reads back as 270, and the same turn takes right from (1, 0, 0) to (0, -1, 0).
        target.Transform.Up = new Vector3(1, 0, 0);
        Assert.Equal(270f, target.Transform.EulerAngles.Z, 3);
        AssertNear(new Vector3(0, -1, 0), target.Transform.Right);
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var parent = new SceneObject("list");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        // The order was a, b; moving b to the front pushes a to index 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.SiblingIndex);
        Assert.Equal("a", parent.Transform.GetChild(1).Name);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Turned vectors carry float rounding, so points are compared by distance and not for
        // equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Unloading_in_the_background_removes_the_scene_at_the_end_of_the_frame()
    {
        SceneManager.LoadScene("Logo");
        host.RunFrame();
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.RunFrame();
        var game = SceneManager.GetSceneByName("Game")!;
        var hub = SceneObject.Find("hub")!;
        // A count and not a flag, so a second Completed call would fail the test too.
        var completed = 0;

        var operation = SceneManager.UnloadSceneAsync("Game")!;
        // Attaching after the call is early enough, because the unload completes only when the
        // frame runs.
        operation.Completed += _ => completed++;

        Assert.False(operation.IsDone);
        Assert.False(hub.IsDestroyed);
        host.RunFrame();
        Assert.True(operation.IsDone);
        Assert.Equal(1, completed);
        Assert.True(hub.IsDestroyed);
        Assert.False(game.IsLoaded);
        Assert.Equal("Logo", SceneManager.ActiveScene.Name);
        // With the scene already gone there is nothing to unload, and the answer is null instead
        // of an operation.
        Assert.Null(SceneManager.UnloadSceneAsync("Game"));
    }
}
