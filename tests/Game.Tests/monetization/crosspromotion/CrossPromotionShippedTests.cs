/*
 * Starts the whole game world, asks the promotion manager for each format in turn, then restarts
 * the world and checks that the same manager object is still the only one.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.CrossPromotion;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// The promotion manager as the game scene ships it: kept across loads, alone, preparing nothing and
// showing nothing.
public sealed class CrossPromotionShippedTests : IDisposable
{
    private readonly TestWorld world = new();

    /// <summary>
    /// The manager is held in static state that outlives the world, so it is forgotten here; a
    /// later test would otherwise begin with this one's manager.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        CrossPromotionManager.ForgetForRestart();
    }

    [Fact]
    public void The_game_s_manager_prepares_nothing_refuses_every_show_and_stays_alone_across_loads()
    {
        world.RunFrames(5);
        var manager = CrossPromotionManager.Instance!;

        foreach (var format in Enum.GetValues<CROSSPROMOTION_FORMAT>())
        {
            Assert.False(manager.IsCrossPromoReady(format));
            // The state is read with no frame run after the call, so the refusal has to be
            // immediate rather than arrive later.
            Assert.Equal(PromiseState.Rejected, manager.CheckAndShowCrossPromo(format, "end").State);
        }
        Assert.Empty(CrossPromotionManager.CrossPromoUIInstances);
        Assert.Null(CrossPromotionController.promotions);

        world.Restart();
        world.RunFrames(3);
        Assert.Same(manager, CrossPromotionManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<CrossPromotionManager>());
        Assert.DoesNotContain(world.Logged(LogLevel.Error), line => line.Contains("crosspromotion", StringComparison.Ordinal));
    }
}
