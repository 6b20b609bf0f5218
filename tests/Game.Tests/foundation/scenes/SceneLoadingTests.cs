/*
 * Checks how scenes are opened: on top of the others through ASceneController.LoadSceneAsync, and
 * in their place through a button with GoToSceneComponent. The constructor registers four scenes
 * by name with the builders of their root objects and opens Menu, so each test starts with Menu
 * active. A load returns a promise, which Settle brings to its end by running the host and then
 * hands back as a value or an error. Two small controllers tell what initialising did: one counts
 * its calls, the other throws.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Scenes;

namespace Quillo.Game.Tests.Foundation.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public SceneLoadingTests()
    {
        SceneManager.Register("Menu", 0, _ => new SceneObject("MenuRoot"));
        // Makes two roots, of which just the first has a controller; the tests expect that first
        // root as the result of the load.
        SceneManager.Register("Interstitial", 1, _ =>
        {
            new SceneObject("InterstitialRoot").AddComponent<CountingController>();
            new SceneObject("Backdrop");
        });
        SceneManager.Register("Empty", 2, _ => { });
        SceneManager.Register("Broken", 3, _ => new SceneObject("BrokenRoot").AddComponent<ThrowingController>());
        // The frame after the load belongs to the setup: tests read ActiveScene and look for
        // MenuRoot without running one themselves.
        SceneManager.LoadScene("Menu");
        world.RunFrames(1);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_sub_scene_loads_on_top_with_its_root_placed_and_its_controller_initialised()
    {
        var (root, error) = Settle(ASceneController.LoadSceneAsync("Interstitial", new Vector3(3, 4, 0), mergeScene: false));

        Assert.Null(error);
        Assert.Equal("InterstitialRoot", root!.Name);
        Assert.Equal(new Vector3(3, 4, 0), root.Position);
        Assert.Equal(1, root.SceneObject.GetComponent<CountingController>()!.initCount);
        // Without merging, the new scene stays a second one beside Menu, Menu remains active, and
        // the root still belongs to its own scene.
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(2, SceneManager.LoadedCount);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.Equal("Interstitial", root.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_merged_sub_scene_joins_the_scene_that_was_active()
    {
        var (root, _) = Settle(ASceneController.LoadSceneAsync("Interstitial", mergeScene: true));

        Assert.Equal(Vector3.Zero, root!.Position);
        Assert.Equal(1, SceneManager.LoadedCount);
        // The merged roots follow the existing one in the order they were built, and the emptied
        // scene no longer counts as loaded.
        Assert.Equal(["MenuRoot", "InterstitialRoot", "Backdrop"], SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name));
        Assert.Equal(1, root.SceneObject.GetComponent<CountingController>()!.initCount);
    }

    [Fact]
    public void A_sub_scene_stays_apart_when_the_scene_it_was_to_join_went_while_it_loaded()
    {
        // The load starts while Menu is the active scene and so the one to join. Opening Empty
        // before Settle runs any frame removes Menu, so the target is gone when the load ends. The
        // load still succeeds, with a warning that names both scenes.
        var loading = ASceneController.LoadSceneAsync("Interstitial", mergeScene: true);
        SceneManager.LoadScene("Empty");

        var (root, error) = Settle(loading);

        Assert.Null(error);
        Assert.Equal("Interstitial", root!.SceneObject.Scene!.Name);
        Assert.Equal(["Empty", "Interstitial"], Enumerable.Range(0, SceneManager.LoadedCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.Contains("Interstitial") && line.Contains("Menu"));
    }

    [Fact]
    public void An_empty_sub_scene_resolves_with_none()
    {
        var (root, error) = Settle(ASceneController.LoadSceneAsync("Empty", mergeScene: true));

        // Both being null is an answer of its own: Settle has already made sure that the promise
        // is no longer pending.
        Assert.Null(root);
        Assert.Null(error);
    }

    /// <summary>
    /// Nowhere is not registered, so the error must carry its name. Broken does load, but its
    /// controller throws, and the text of that exception must come through.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("Broken", "the interstitial could not start")]
    public void A_scene_that_cannot_be_loaded_or_started_rejects(string sceneName, string inMessage)
    {
        var (root, error) = Settle(ASceneController.LoadSceneAsync(sceneName, mergeScene: false));

        Assert.Null(root);
        Assert.Contains(inMessage, error!.Message);
    }

    [Fact]
    public void A_scene_button_replaces_the_open_scenes_with_its_target()
    {
        var menu = SceneObject.Find("MenuRoot")!;
        var goTo = new SceneObject("PlayButton").AddComponent<GoToSceneComponent>();
        goTo.TargetSceneName = "Interstitial";
        world.RunFrames(1);

        // The test adds no Button of its own; the component has to provide one by the end of the
        // frame run above.
        goTo.GetComponent<Button>()!.onClick.Invoke();
        world.RunFrames(1);

        // Unlike a sub scene, the target takes the place of what was open, so the menu root is
        // destroyed and one scene is left.
        Assert.True(menu.IsDestroyed);
        Assert.Equal("Interstitial", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.LoadedCount);
    }

    [Fact]
    public void A_scene_button_to_an_unknown_scene_logs_and_stays()
    {
        var goTo = new SceneObject("PlayButton").AddComponent<GoToSceneComponent>();
        goTo.TargetSceneName = "Nowhere";
        world.RunFrames(1);

        goTo.GetComponent<Button>()!.onClick.Invoke();
        world.RunFrames(1);

        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("Nowhere"));
    }

    /// <summary>
    /// Notes the outcome in two locals through Then and Catch, and runs the host until the promise
    /// leaves Pending. The limit of 10 turns a load that hangs into a failed assertion. Returns the
    /// value with a null error, or null with the error.
    /// </summary>
    private (Transform? Value, Exception? Error) Settle(Promise<Transform?> promise)
    {
        Transform? value = null;
        Exception? error = null;
        promise.Then(resolved => value = resolved).Catch(rejection => error = rejection);
        Assert.True(world.Host.RunUntil(() => promise.State != PromiseState.Pending, 10), "the load never settled");
        return (value, error);
    }

    private sealed class CountingController : ASceneController
    {
        /// <summary>
        /// Counted and not just flagged, so that a second initialisation would show.
        /// </summary>
        public int initCount;

        public override void InitScene() => initCount++;
    }

    private sealed class ThrowingController : ASceneController
    {
        public override void InitScene() => throw new InvalidOperationException("the interstitial could not start");
    }
}
