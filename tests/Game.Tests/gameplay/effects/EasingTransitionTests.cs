/*
 * Follows a UI coin through its life: hidden during a delay, out to a random burst point, on to
 * its target, then destroyed. The constructor fixes the frame length and the random seed, so the
 * tests can count frames and check the position after each stage. Coin builds a configured coin,
 * and the last theory checks the burst point's arithmetic on its own.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.GameTools;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class EasingTransitionTests : IDisposable
{
    private static readonly Vector3 Start = new(100f, 200f, 0f);
    private static readonly Vector3 Target = new(900f, 100f, 0f);

    private readonly FoundationWorld world = new();

    public EasingTransitionTests()
    {
        // An eighth of a second is exact in binary, so the delays and durations used here come to
        // whole frames without rounding: 0.5 s is four frames and 0.25 s is two.
        world.Host.FrameSeconds = 0.125f;
        // The burst point is drawn at random; a fixed seed makes each run draw the same one.
        EngineRandom.InitState(7);
    }

    public void Dispose() => world.Dispose();

    // Made as the reward animation makes its coins: configured before the first frame.
    private static EasingTransition Coin(float delay, float minRadius, float maxRadius)
    {
        var holder = new SceneObject("Coin");
        // Kept inactive while it is set up, so that the coin starts with its delay, radii and
        // durations already in place.
        holder.SetActive(false);
        holder.AddComponent<UIImage>();
        var coin = holder.AddComponent<EasingTransition>();
        (coin.startingPos, coin.targetPos, coin.delayToStart) = (Start, Target, delay);
        (coin.minRadius, coin.maxRadius, coin.radiusDuration, coin.easingRadius) = (minRadius, maxRadius, 0.25f, Easings.EasingFunctions.QuadraticEaseOut);
        (coin.moveDuration, coin.easingMove) = (0.5f, Easings.EasingFunctions.Linear);
        holder.SetActive(true);
        return coin;
    }

    [Fact]
    public void A_coin_waits_hidden_for_its_delay_bursts_out_then_flies_to_its_target_and_is_gone()
    {
        var coin = Coin(delay: 0.5f, minRadius: 50f, maxRadius: 80f);
        Assert.False(coin.img!.Enabled);

        // Four frames use up the 0.5 s delay exactly, and the image is still hidden; it appears on
        // the fifth.
        world.RunFrames(4);
        Assert.False(coin.img.Enabled);
        Assert.Equal(Start, coin.Transform.Position);
        Assert.InRange(Vector3.Distance(Start, coin.radiusPos), 50f, 80f);
        world.RunFrames(1);
        Assert.True(coin.img.Enabled);

        // A quarter second out to the burst point, then half a second on to the target, in real time.
        world.RunFrames(2);
        Assert.Equal(coin.radiusPos, coin.Transform.Position);
        // Three of the four flight frames leave the coin strictly between burst point and target.
        // The fourth brings it there and destroys it, and its last position can still be read.
        world.RunFrames(3);
        Assert.False(coin.SceneObject.IsDestroyed);
        Assert.InRange(coin.Transform.Position.X, coin.radiusPos.X + 1f, Target.X - 1f);
        world.RunFrames(1);
        Assert.True(coin.SceneObject.IsDestroyed);
        Assert.Equal(Target, coin.Transform.Position);
    }

    [Fact]
    public void A_coin_with_no_radius_stays_at_its_start_for_the_burst_then_flies_straight()
    {
        var coin = Coin(delay: 0f, minRadius: 0f, maxRadius: 0f);
        var seen = new List<Vector3>();
        // Without a delay the coin shows on frame 1, spends frames 2 and 3 on the burst, flies on
        // 4 to 6 and is destroyed on 7. So six positions are recorded, and the eighth frame is
        // spare.
        for (var i = 0; i < 8; i++)
        {
            world.RunFrames(1);
            if (!coin.SceneObject.IsDestroyed) seen.Add(coin.Transform.Position);
        }

        Assert.Equal(Start, coin.radiusPos);
        Assert.Equal([Start, Start, Start], seen.Take(3));
        // On the way every point lies on the straight line from start to target.
        var way = Vector3.Normalize(Target - Start);
        Assert.Equal(3, seen.Skip(3).Count());
        Assert.All(seen.Skip(3), point => Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(point - Start), way), precision: 4));
    }

    /// <summary>
    /// The direction is scaled to length one before the distance is applied: (3, 4) has length 5,
    /// so a distance of 10 gives (6, 8). A direction of (0, 0) has no length to divide by and must
    /// give the start itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 0f)]
    [InlineData(3f, 4f, 10f, 6f, 8f)]
    [InlineData(-1f, 0f, 5f, -5f, 0f)]
    public void The_burst_point_lies_the_drawn_distance_along_the_drawn_direction(float x, float y, float distance, float dx, float dy)
    {
        var point = EasingTransition.BurstPoint(Start, x, y, distance);

        Assert.Equal(Start.X + dx, point.X, precision: 4);
        Assert.Equal(Start.Y + dy, point.Y, precision: 4);
        Assert.Equal(0f, point.Z);
    }
}
