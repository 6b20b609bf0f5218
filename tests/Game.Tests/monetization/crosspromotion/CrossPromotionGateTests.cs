/*
 * Checks what CrossPromotionManager.Init does before and after the monetization facade starts, and
 * which manager becomes the static Instance. Both tests run on an AdsWorld whose frames are
 * advanced by hand, and Dispose clears the manager's static state before the world goes.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Monetization.Ads;
using Tolvar.Services.MetaGame.CrossPromotion;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// Once the monetization facade has started, the manager prepares nothing more.
public sealed class CrossPromotionGateTests : IDisposable
{
    private readonly AdsWorld world = new();

    public void Dispose()
    {
        CrossPromotionManager.ForgetForRestart();
        world.Dispose();
    }

    [Fact]
    public void Preparation_runs_before_the_facade_has_started_and_resolves_at_once_after()
    {
        var manager = new SceneObject("CrossPromotionManager").AddComponent<CrossPromotionManager>();
        world.RunFrames(1);
        // The rejection shows that preparation was really tried at this point; the later call must
        // resolve without a single frame being run.
        var before = manager.Init(CROSSPROMOTION_FORMAT.POPUP);
        world.RunFrames(5);
        Assert.Equal(PromiseState.Rejected, before.State);

        world.StartAnalytics();
        world.StartFacade();
        world.RunFrames(10);
        Assert.True(AdsWorld.Facade.IsCorrectlyInit);

        Assert.Equal(PromiseState.Resolved, manager.Init(CROSSPROMOTION_FORMAT.POPUP).State);
        Assert.Empty(CrossPromotionController.promotions ?? []);
    }

    [Fact]
    public void Without_a_manager_in_the_scene_the_instance_is_none_with_a_warning_and_a_second_one_goes()
    {
        // Instance is read before any manager exists, because adding one would remove the warning
        // case.
        Assert.Null(CrossPromotionManager.Instance);
        Assert.Contains("[crosspromotion]: " + CrossPromotionManager.NotPlaced, world.Logged(LogLevel.Warning));

        var first = new SceneObject("First").AddComponent<CrossPromotionManager>();
        var second = new SceneObject("Second").AddComponent<CrossPromotionManager>();
        // The frames let both components start and the second one's object be destroyed.
        world.RunFrames(2);

        Assert.Same(first, CrossPromotionManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
