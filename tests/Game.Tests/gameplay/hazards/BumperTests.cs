/*
 * Checks the bumper against real simulated collisions rather than by calling its handlers. Bumper
 * builds the hazard with its flags in place before it wakes, Ball supplies a body that moves
 * without gravity, and the tests run frames until the contact shows in the ball's velocity or in
 * the animator's state. Between them they cover the overridden material, the forced kick and a hit
 * by something that has no body. The world is made afresh for each test and disposed after it.
 */
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Hazards;

// A bumper bounces what hits it harder than it came, plays "Bounce" and can kick it.
public sealed class BumperTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);
    /// <summary>
    /// Friction 0.2 comes first, then bounciness 0.8; the override has to change only the second,
    /// and only on a copy.
    /// </summary>
    private readonly PhysicsMaterial shared = new(0.2f, 0.8f);

    public void Dispose() => world.Dispose();

    private BumperAnimationController Bumper(bool overrideBounciness, bool forceBounce = false)
    {
        var made = new SceneObject("Bumper");
        // The object stays inactive while it is put together, so the controller finds its
        // collider, material, animator and flags ready when SetActive(true) wakes it. Setting the
        // flags after that would be too late for the material override.
        made.SetActive(false);
        var capsule = made.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(4f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;
        capsule.Material = shared;
        made.AddComponent<Animator>().Controller = PackagedResources.Load<AnimatorController>("Hazards/BumperAnimator");
        var bumper = made.AddComponent<BumperAnimationController>();
        bumper.overrideBounciness = overrideBounciness;
        bumper.forceBounce = forceBounce;
        made.SetActive(true);
        return bumper;
    }

    /// <summary>
    /// Without gravity the ball keeps its starting velocity until it touches something, so a change
    /// in velocity can be put down to the hit.
    /// </summary>
    private static Body Ball(Vector2 at, Vector2 velocity)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(at, 0f);
        var body = ball.AddComponent<Body>();
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider>().Radius = 0.25f;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void An_overriding_bumper_gets_its_own_copy_of_the_material_at_1_3_and_leaves_the_shared_one_alone()
    {
        var bumper = Bumper(overrideBounciness: true);

        var own = bumper.GetComponent<CapsuleCollider>()!.Material!;
        Assert.NotSame(shared, own);
        // Bounciness goes from 0.8 to 1.3, while the friction of 0.2 is carried over from the
        // shared material.
        Assert.Equal((1.3f, 0.2f), (own.Bounciness, own.Friction));
        Assert.Equal(0.8f, shared.Bounciness);
    }

    [Fact]
    public void A_ball_comes_off_an_overriding_bumper_faster_than_it_hit_it()
    {
        Bumper(overrideBounciness: true);
        var ball = Ball(new Vector2(0f, 3f), new Vector2(0f, -6f));

        // The bumper's top is at y = 0.5 and the ball's radius is 0.25, so they meet at y = 0.75:
        // 2.25 units at speed 6 take about 23 frames, well inside the limit of 120.
        world.RunUntil(() => ball.Velocity.Y > 0f, 120);
        world.RunFrames(1);

        // The ball came in at 6, so 6.5 asks for a real gain in speed and not just a full return.
        Assert.True(ball.Velocity.Y > 6.5f, $"bounced back at {ball.Velocity.Y}");
    }

    [Fact]
    public void A_hit_plays_bounce_and_a_forced_bounce_also_kicks_the_body_by_the_impulse()
    {
        var bumper = Bumper(overrideBounciness: false, forceBounce: true);
        var ball = Ball(new Vector2(0f, 2f), new Vector2(0f, -8f));

        world.RunUntil(() => bumper.animator!.CurrentState.Name == "Bounce", 120);

        // An impulse changes velocity by impulse / mass. The ball falls straight down with X = 0,
        // so its X after the hit is the kick alone; Y also holds the ordinary bounce, so only its
        // sign is checked.
        var expected = bumper.forceImpulse / ball.Mass;
        Assert.Equal(expected.X, ball.Velocity.X, 2);
        Assert.True(ball.Velocity.Y > 0f);
    }

    [Fact]
    public void Something_without_a_body_only_plays_bounce()
    {
        var bumper = Bumper(overrideBounciness: false, forceBounce: true);
        // This bumper falls onto a floor that has no body: nothing to kick, and no failure.
        bumper.SceneObject.AddComponent<Body>();
        // The floor's top is at y = -1.5 and the bumper's underside at -0.5, so it has one unit to
        // fall before they touch.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -2f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(10f, 1f);

        world.RunUntil(() => bumper.animator!.CurrentState.Name == "Bounce", 120);

        Assert.Empty(world.Logged(Quillo.Engine.Logging.LogLevel.Error));
    }
}
