/*
 * Checks which sounds the game's objects start, and when, by running the world frame by frame
 * while HeardSounds notes each new sound. SoundManager keeps static state, so it is cleared before
 * the world is built and again after it is gone. The prefabs come from the packaged resources, so
 * their sound settings are tested too.
 */
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Gameplay.Player;
using Tolvar.Services.GameTools.Sound;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Sound;

// The game's objects play their sounds where the game does what they stand for.
public sealed class GameEventSoundsTests : IDisposable
{
    private readonly PlayerWorld world;
    private readonly HeardSounds heard = new();

    public GameEventSoundsTests()
    {
        SoundManager.ForgetState();
        world = new PlayerWorld(new Vector2(0f, 2f), new Vector2(2f, 6f));
    }

    public void Dispose()
    {
        world.Dispose();
        SoundManager.ForgetState();
    }

    /// <summary>
    /// Listens after each frame, so short sounds are not missed. The list returned holds all ids
    /// heard since the test began, not just those of these frames.
    /// </summary>
    private List<string> Played(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.RunFrames(1);
            heard.Listen();
        }
        return heard.Ids.ToList();
    }

    [Fact]
    public void The_player_appears_with_the_spawn_sound_and_its_rope_sounds_as_it_hooks_and_lets_go()
    {
        world.Spawn();
        Assert.Equal(["Spawn"], Played(1));
        Assert.Equal("Play", SoundManager.ActiveSnapshot!.ID);

        world.Press();
        // Spawn is still listed from before; only Grab is new.
        Assert.Equal(["Spawn", "Grab"], Played(10));
        world.Release();
        Assert.Equal(["Spawn", "Grab", "Release"], Played(10));
    }

    [Fact]
    public void The_finish_confetti_cheers_and_turns_the_music_down()
    {
        SceneObject.Instantiate(PackagedResources.Load<SceneObject>("Player/Confettis")!, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(["Finish"], Played(1));
        Assert.Equal("Finish", SoundManager.ActiveSnapshot!.ID);
    }

    [Fact]
    public void Each_cannon_ball_fired_booms_also_when_it_comes_back_from_the_pool()
    {
        var ball = SceneObject.Instantiate(PackagedResources.Load<CannonBallBullet>("Hazards/CannonBall")!.SceneObject);
        Played(1);
        ball.SetActive(false);
        heard.Listen();
        // Switching the same ball off and on does what the pool does when it uses one again; a
        // sound tied to creation alone would be heard once.
        ball.SetActive(true);

        Assert.Equal(2, Played(1).Count(id => id == "Cannon"));
    }

    [Fact]
    public void A_bumper_of_the_patterns_bumps_each_time_it_bounces()
    {
        var bumper = SceneObject.Instantiate(PackagedResources.Load<SceneObject>("Patterns/Medium/Medium3")!)
            .GetComponentInChildren<BumperAnimationController>()!;
        var animator = bumper.GetComponent<Animator>()!;
        Played(5);

        animator.SetTrigger("Bounce");
        // Lets the first bounce play out before the second is triggered.
        Played(30);
        animator.SetTrigger("Bounce");

        // Two in the whole list: one for each trigger.
        Assert.Equal(2, Played(30).Count(id => id == "Bump"));
    }
}
