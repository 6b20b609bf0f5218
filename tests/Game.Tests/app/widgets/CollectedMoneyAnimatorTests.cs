/*
 * Checks how CollectedMoneyAnimator turns one Animate call into a row of delayed coins flying from
 * one transform to another. The constructor builds a coin template and an animator with a count of
 * 4 over 1 second. Each test then calls Animate and reads the EasingTransition components it
 * created under the animator.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.App.Widgets;

public sealed class CollectedMoneyAnimatorTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in order: the world exists before the scene
    /// objects below are created.
    /// </summary>
    private readonly FoundationWorld world = new();
    private readonly CollectedMoneyAnimator animator;
    private readonly SceneObject start = new("Podium");
    private readonly SceneObject target = new("MedalCounter");

    public CollectedMoneyAnimatorTests()
    {
        var coin = SceneObject.CreateTemplate("Medal");
        coin.AddComponent<UIImage>();
        var template = coin.AddComponent<EasingTransition>();
        animator = new SceneObject("MedalFlight").AddComponent<CollectedMoneyAnimator>();
        (animator.template, animator.count, animator.totalDuration) = (template, 4, 1f);
        // The depth of 7 is there to show that coins keep x and y but start at z 0.
        start.Transform.Position = new Vector3(300f, 1200f, 7f);
        target.Transform.Position = new Vector3(900f, 100f, 0f);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_coin_leaves_its_share_of_the_total_duration_after_the_one_before_towards_the_target()
    {
        animator.Animate(start.Transform, target.Transform);

        var coins = animator.GetComponentsInChildren<EasingTransition>(includeInactive: true);
        // The delay is index * totalDuration / count, so the coin at index 3 waits 3 * 1 / 4 =
        // 0.75 s.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], coins.Select(coin => coin.delayToStart));
        Assert.All(coins, coin =>
        {
            Assert.Equal(new Vector3(300f, 1200f, 0f), coin.startingPos);
            Assert.Equal(target.Transform.Position, coin.targetPos);
            Assert.Equal((animator.minRadius, animator.maxRadius, animator.moveDuration), (coin.minRadius, coin.maxRadius, coin.moveDuration));
            Assert.False(coin.img!.Enabled);
        });

        // The last coin leaves at 0.75 s, so 3 s covers its wait and its flight, after which no
        // coin is left under the animator.
        world.Host.AdvanceSeconds(3);
        Assert.Empty(animator.GetComponentsInChildren<EasingTransition>(includeInactive: true));
    }

    /// <summary>
    /// Only -1 falls back to the component's count of 4; 0 is a real count and gives no coins.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(-1, 4)]
    public void A_count_given_replaces_the_components_own(int overrideCount, int coins)
    {
        animator.Animate(start.Transform, target.Transform, overrideCount);

        Assert.Equal(coins, animator.GetComponentsInChildren<EasingTransition>(includeInactive: true).Count);
    }
}
