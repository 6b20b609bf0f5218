using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.Pooling;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Hazards;

// A cannon fires pooled balls while the player is inside its zone: the first at once, then at its rate.
public sealed class CannonTests : IDisposable
{
    // In the cannon's zone, clear of where its balls start and go.
    private static readonly Vector2 Inside = new(-1.5f, -1.5f);

    private readonly TestWorld world = new(loadGameScene: false);
    private readonly Body visitor;

    public CannonTests()
    {
        // A ball's return depends on being out of sight, so a camera is needed even here: a size
        // of 5 shows y from -5 to 5.
        var camera = new SceneObject("Camera");
        camera.AddComponent<Quillo.Engine.Cameras.Camera>().orthographicSize = 5f;
        // Nothing but its name marks this object as the player, here with the ending that a copy
        // of a template carries. It waits at x = -20, far outside the zones.
        var player = new SceneObject(CannonBallController.PlayerName + "(Clone)");
        player.Transform.Position = new Vector3(-20f, 0f, 0f);
        visitor = player.AddComponent<Body>();
        visitor.GravityScale = 0f;
        // The tests move this body by setting its position, so it has to stay awake for the zone
        // to notice it coming and going.
        visitor.SleepingAllowed = false;
        player.AddComponent<CircleCollider>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes an active cannon with a 4 by 4 trigger zone around it. The ball, force and rate are
    /// set after the component is added but before a frame runs, so its start-up in the first frame
    /// sees them.
    /// </summary>
    private static CannonBallController Cannon(float rate, Vector2 at, float turn = 0f)
    {
        var made = new SceneObject("Cannon");
        made.Transform.Position = new Vector3(at, 0f);
        made.Transform.EulerAngles = new Vector3(0f, 0f, turn);
        var zone = made.AddComponent<BoxCollider>();
        zone.Size = new Vector2(4f, 4f);
        zone.IsTrigger = true;
        var cannon = made.AddComponent<CannonBallController>();
        cannon.obj = PackagedResources.Load<CannonBallBullet>("Hazards/CannonBall");
        cannon.force = 60f;
        cannon.bulletsPerSeconds = rate;
        return cannon;
    }

    // The balls out of the pool; the pool's prewarmed ones wait inactive.
    private static int Balls => SceneObject.FindObjectsOfType<CannonBallBullet>().Count(ball => ball.IsSpawned);

    // The frames, counted from the player's entry, at which a new ball appeared.
    private List<int> ShotFrames(int frames)
    {
        // A shot is recorded when the count of spawned balls rises from one frame to the next. The
        // count is taken again after each frame, so a ball going back to the pool only lowers the
        // mark and is not taken for a shot.
        var shots = new List<int>();
        var seen = Balls;
        for (var frame = 0; frame < frames; frame++)
        {
            world.RunFrames(1);
            if (Balls > seen) shots.Add(frame);
            seen = Balls;
        }
        return shots;
    }

    // Each shot is the sequence's action, after which the run takes its frame, then waits the period:
    // 0.25 s of game time is 15 frames of 1/60 s, so shots come 16 frames apart.
    [Fact]
    public void Four_balls_a_second_start_with_one_at_once_and_stop_when_the_player_leaves()
    {
        Cannon(4f, Vector2.Zero);
        // One frame lets the cannon start before the player comes in.
        world.RunFrames(1);

        visitor.Position = Inside;
        var shots = ShotFrames(50);

        // The first ball appears in the very frame of entry, and 50 frames leave room for three
        // more at 16, 32 and 48; the next would come at 64.
        Assert.Equal([0, 16, 32, 48], shots);
        visitor.Position = new Vector2(-20f, 0f);
        // The cannon gets one frame to notice that the player has left; the 60 frames after it
        // would hold at least three shots if it went on firing.
        world.RunFrames(1);
        Assert.Empty(ShotFrames(60));
    }

    [Fact]
    public void Entering_again_while_firing_starts_no_second_sequence()
    {
        var cannon = Cannon(4f, Vector2.Zero);
        world.RunFrames(1);
        visitor.Position = Inside;
        world.RunFrames(2);
        var firing = cannon.fireSeq;

        // Called by hand while the sequence runs, as a second entry would do. The same object,
        // still running, shows that nothing was started beside it.
        cannon.StartShooting();

        Assert.Same(firing, cannon.fireSeq);
        Assert.True(firing!.IsRunning);
    }

    [Fact]
    public void A_ball_flies_along_the_cannon_s_up_direction()
    {
        // Turning by -90 degrees carries up, (0, 1), over to right, (1, 0), so the speed has to
        // show in X and stay 0 in Y.
        Cannon(1f, Vector2.Zero, turn: -90f);
        world.RunFrames(1);
        visitor.Position = Inside;
        world.RunFrames(3);

        // The search skips inactive objects by default, so the prewarmed balls do not count and
        // the one in flight is the single match.
        var ball = Assert.Single(SceneObject.FindObjectsOfType<CannonBallBullet>());
        Assert.True(ball.rb!.Velocity.X > 1f, $"a cannon turned right fires right, not at {ball.rb.Velocity}");
        Assert.Equal(0f, ball.rb.Velocity.Y, 3);
    }

    [Fact]
    public void A_starting_cannon_fills_the_pool_so_that_firing_makes_no_ball_and_reuses_its_sequence()
    {
        var cannon = Cannon(4f, Vector2.Zero);
        // Four a second over a life of up to three seconds, and one more.
        world.RunFrames(20);
        var made = SceneObject.FindObjectsOfType<CannonBallBullet>(includeInactive: true).Count;
        // 4 x 3 + 1 = 13, and with the player still away they are all waiting in the queue.
        Assert.Equal(13, made);
        Assert.Equal(13, PoolingManager.Instance.QueuedCount(typeof(CannonBallBullet)));

        // In, out and in again: the second entry has to restart the sequence made for the first
        // one, and the total of balls, inactive ones included, may not grow.
        visitor.Position = Inside;
        world.RunFrames(40);
        var firing = cannon.fireSeq;
        visitor.Position = new Vector2(-20f, 0f);
        world.RunFrames(2);
        visitor.Position = Inside;
        world.RunFrames(2);

        Assert.Equal(made, SceneObject.FindObjectsOfType<CannonBallBullet>(includeInactive: true).Count);
        Assert.Same(firing, cannon.fireSeq);
        Assert.True(cannon.fireSeq!.IsRunning);
    }

    [Fact]
    public void Cannons_sharing_a_ball_prewarm_the_pool_once()
    {
        Cannon(4f, Vector2.Zero);
        // Each cannon alone would ask for 13 balls, so a total of 26 would mean that the second
        // had filled the pool again.
        Cannon(4f, new Vector2(10f, 0f));
        world.RunFrames(30);

        Assert.Equal(13, SceneObject.FindObjectsOfType<CannonBallBullet>(includeInactive: true).Count);
    }

    [Fact]
    public void A_cannon_without_a_ball_removes_itself()
    {
        var cannon = Cannon(4f, Vector2.Zero);
        // The ball is taken away before the first frame, so the cannon finds it missing when it
        // starts.
        cannon.obj = null;

        world.RunFrames(1);

        Assert.True(cannon.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_rate_of_zero_or_less_becomes_five()
    {
        var made = new SceneObject("Cannon");
        // Inactive until the rate is set, so that waking sees the 0. No frame is run: the rate is
        // already corrected when SetActive returns.
        made.SetActive(false);
        var cannon = made.AddComponent<CannonBallController>();
        cannon.bulletsPerSeconds = 0f;

        made.SetActive(true);

        Assert.Equal(5f, cannon.bulletsPerSeconds);
    }

    [Fact]
    public void A_ball_goes_back_to_the_pool_once_old_enough_and_out_of_sight_and_not_before()
    {
        // At one shot every two seconds no second ball is fired during this test, which keeps both
        // the single match and the queue count below valid.
        Cannon(0.5f, Vector2.Zero);
        world.RunFrames(1);
        visitor.Position = Inside;
        // The push of the shot is spent in the first step after it.
        world.RunFrames(3);
        var ball = Assert.Single(SceneObject.FindObjectsOfType<CannonBallBullet>());
        // The ball is stopped at (1, 1), inside the view, so that time alone passes and it cannot
        // drift out of sight.
        ball.rb!.Velocity = Vector2.Zero;
        ball.rb.Position = new Vector2(1f, 1f);
        Assert.Same(ball.GetComponent<Quillo.Engine.Drawing.SpriteRenderer>(), ball.sr);
        Assert.Same(ball.GetComponent<Body>(), ball.rb);

        // Still on screen after its minimum time: it stays out.
        world.RunSeconds(1.5);
        Assert.True(ball.IsSpawned);
        Assert.True(ball.SceneObject.ActiveSelf);

        var queued = PoolingManager.Instance.QueuedCount(typeof(CannonBallBullet));
        // y = 30 is far above the view's upper edge at 5. The return then takes two steps: the
        // ball is switched off first, and it is back in the queue a frame later.
        ball.rb.Position = new Vector2(0f, 30f);
        world.RunFrames(2);
        Assert.False(ball.SceneObject.ActiveSelf);
        world.RunFrames(1);
        Assert.False(ball.IsSpawned);
        Assert.Equal(queued + 1, PoolingManager.Instance.QueuedCount(typeof(CannonBallBullet)));
    }

    [Fact]
    public void A_ball_taken_again_from_the_pool_leaves_still_and_without_the_spin_of_its_last_flight()
    {
        // At y = 40 the cannon's zone is far from the waiting player, so it fills the pool but
        // never fires, and the test alone takes balls out.
        var cannon = Cannon(0.5f, new Vector2(0f, 40f));
        world.RunFrames(20);
        var ball = PoolingManager.Instance.Spawn(cannon.obj!, new Vector3(0f, 40f, 0f), "", false);
        world.RunFrames(2);
        // Spin and speed are given by hand so that there is something to clear before the next
        // flight.
        ball.rb!.AngularVelocity = 300f;
        ball.rb.Velocity = new Vector2(3f, 4f);
        world.RunFrames(2);
        ball.Despawn();
        // Its queue takes it back one frame later, behind the prewarmed balls.
        world.RunFrames(2);
        var queued = PoolingManager.Instance.QueuedCount(typeof(CannonBallBullet));
        CannonBallBullet again;
        // Takes balls until the same one comes round again. The count bounds the search: with 3
        // queued it makes at most 3 spawns, the last check being 0 > 0, and the assertion after
        // the loop then tells whether the ball was found.
        do again = PoolingManager.Instance.Spawn(cannon.obj!, new Vector3(0f, 40f, 0f), "", false);
        while (again != ball && --queued > 0);

        Assert.Same(ball, again);
        Assert.Equal(0f, again.rb!.AngularVelocity);
        Assert.Equal(Vector2.Zero, again.rb.Velocity);
    }
}
