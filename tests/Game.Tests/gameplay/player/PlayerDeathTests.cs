using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.AdType;

namespace Quillo.Game.Tests.Gameplay.Player;

// Leaving the level or touching a camera border while unhooked kills the player, which comes back
// at the spawn point; outside Race the deaths count towards the skip offer.
public sealed class PlayerDeathTests
{
    private static readonly Vector2 SpawnPoint = new(0f, 2f);

    // The ad network of the game scene reports an ad of the type loaded, or none.
    private static void AdLoaded(AD_TYPE type, bool loaded) =>
        MonetizationManager.Instance.Ads.providerMechanisms[type].OnAdLoaded(loaded ? null : "NO FILL");

    // The camera is held at (0, 0), or at (0, 10) for the bottom border, so the player flies into the border.
    public static TheoryData<string, Vector2, float> Borders() => new()
    {
        { GameManager.LeftBorderName, new Vector2(-20f, 2f), 0f },
        { GameManager.RightBorderName, new Vector2(20f, 2f), 0f },
        { GameManager.BottomBorderName, new Vector2(0f, -5f), 10f },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void Flying_into_a_camera_border_while_unhooked_kills_and_the_player_comes_back_at_the_spawn_point(string border, Vector2 velocity, float cameraY)
    {
        using var play = new PlayerWorld(SpawnPoint);
        HoldCamera(play, cameraY);
        var player = play.Spawn();
        var limits = SceneObject.Find("Main Camera/" + border)!.GetComponent<BoxCollider>()!;
        play.Throw(SpawnPoint, velocity);

        Assert.True(play.DiesWithin(60), $"flying into {border} did not kill the player");

        // Killed by the border, well before the player got below -10 on either axis.
        var camera = play.World.Hub.camera!.Transform.Position;
        Assert.Equal(cameraY, camera.Y, 3);
        Assert.Equal(1, player.deathCount);
        Assert.False(player.canRespawn);
        Assert.Equal(BodyType.Kinematic, play.Body.Type);
        Assert.True(limits.IsTrigger);
        play.RunFrames(1);
        Assert.True(player.canGrap);
        Assert.True(player.canRespawn);
        Assert.Equal(SpawnPoint, play.Position);
        Assert.Equal(Vector2.Zero, play.Body.Velocity);
    }

    // Boundaries that leave the camera one place to be: x = 0 and the given height.
    private static void HoldCamera(PlayerWorld play, float cameraY)
    {
        var camera = play.World.Hub.camera!;
        var bounds = camera.GetComponent<Quillo.Engine.Cameras.NumericBoundaries>()!;
        var halfWidth = camera.View.HalfWidth;
        var halfHeight = camera.orthographicSize;
        (bounds.leftBoundary, bounds.rightBoundary) = (-halfWidth, halfWidth);
        (bounds.bottomBoundary, bounds.topBoundary) = (cameraY - halfHeight, cameraY + halfHeight);
        play.Follow.MoveInstantlyTo(new Vector2(0f, cameraY));
    }

    // A level starts with two spawn effects copied ahead, switched off: one for the spawn, one for the
    // first death; once the player is back from a death the next waits. A death switches a waiting
    // copy on at the spawn point, makes no other, and it plays as a copy made there and then does.
    [Fact]
    public void A_death_shows_the_spawn_effect_made_ahead_and_it_plays_as_a_new_one()
    {
        using var play = new PlayerWorld(SpawnPoint);
        PlayerController.PrepareSpawnEffects(play.World.Hub.playerTemplate);
        var ready = SpawnEffects();
        Assert.Equal(2, ready.Count);
        Assert.All(ready, effect => Assert.False(effect.SceneObject.ActiveInHierarchy));
        var player = play.Spawn();
        play.RunFrames(30);
        var waiting = Assert.Single(SpawnEffects(), effect => !effect.SceneObject.ActiveInHierarchy);
        Assert.Contains(waiting, ready);

        player.Respawn(false);
        var made = SceneObject.Instantiate(player.spawnFX!, new Vector3(SpawnPoint, 0f), System.Numerics.Quaternion.Identity);

        Assert.True(waiting.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(SpawnPoint, 0f), waiting.Transform.Position);
        Assert.Equal(2, SpawnEffects().Count(effect => effect.SceneObject.ActiveInHierarchy));
        var shown = waiting.GetComponentInChildren<Engine.Drawing.ParticleEmitter>()!;
        var fresh = made.GetComponentInChildren<Engine.Drawing.ParticleEmitter>()!;
        for (var frame = 0; frame < 20; frame++)
        {
            play.RunFrames(1);
            Assert.Equal(fresh.ParticleCount, shown.ParticleCount);
            Assert.Equal(fresh.Time, shown.Time);
        }
        Assert.True(shown.ParticleCount > 0);
        Assert.Single(SpawnEffects(), effect => !effect.SceneObject.ActiveInHierarchy && !ready.Contains(effect));
    }

    private static List<OneShotEffect> SpawnEffects() =>
        SceneObject.FindObjectsOfType<OneShotEffect>(includeInactive: true).Where(effect => !effect.IsDestroyed && effect.Name.StartsWith("SpawnFX", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_hooked_player_touching_a_border_lives_on()
    {
        using var play = new PlayerWorld(SpawnPoint, new Vector2(8f, 2f));
        HoldCamera(play, 0f);
        var player = play.Spawn();
        play.Press();
        play.RunFrames(1);

        // The rope swings the player out through the right border and back.
        Assert.False(play.DiesWithin(90));
        Assert.True(play.Position.X > 8f);
        Assert.Equal(0, player.deathCount);
    }

    [Theory]
    [InlineData(-10.5f, 3f)]
    [InlineData(3f, -10.5f)]
    public void Below_minus_ten_on_either_axis_an_unhooked_player_dies_on_the_next_frame(float x, float y)
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        // The camera stays with the player, so no border is what kills it.
        play.Throw(new Vector2(x, y), Vector2.Zero);
        play.Follow.MoveInstantlyTo(new Vector2(x, y));

        play.RunFrames(1);

        Assert.False(player.canGrap);
        Assert.Equal(1, player.deathCount);
    }

    [Fact]
    public void Past_minus_ten_while_hooked_the_player_lives_until_it_lets_go()
    {
        using var play = new PlayerWorld(SpawnPoint, new Vector2(-9f, 3f));
        var player = play.Spawn();
        play.Press();
        play.RunFrames(1);
        Assert.NotNull(player.hookedTarget);
        play.Throw(new Vector2(-10.5f, 3f), Vector2.Zero);
        play.Follow.MoveInstantlyTo(new Vector2(-10.5f, 3f));

        play.RunFrames(1);
        Assert.True(player.canGrap);
        Assert.True(play.Position.X < -10f);

        play.Release();
        play.RunFrames(1);
        Assert.True(player.canGrap);
        play.RunFrames(1);
        Assert.False(player.canGrap);
    }

    [Fact]
    public void With_a_rewarded_ad_ready_the_skip_button_shows_at_the_fifth_death()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var skip = SkipButton(play);
        var player = play.Spawn();
        AdLoaded(AD_TYPE.REWARDED, true);

        for (var death = 1; death <= 4; death++)
        {
            player.Respawn(true);
            Assert.False(skip.GetBool(SkipShowKey(play)), $"shown at death {death}");
        }
        player.Respawn(true);

        Assert.Equal(5, player.deathCount);
        Assert.True(skip.GetBool(SkipShowKey(play)));
    }

    [Fact]
    public void Without_an_ad_the_count_waits_one_short_of_the_limit_and_the_next_death_with_an_ad_offers_the_skip()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var skip = SkipButton(play);
        var player = play.Spawn();
        AdLoaded(AD_TYPE.REWARDED, false);

        for (var death = 1; death <= 8; death++) player.Respawn(true);
        Assert.Equal(player.nbOfDeathBeforeSkip - 1, player.deathCount);
        Assert.False(skip.GetBool(SkipShowKey(play)));

        AdLoaded(AD_TYPE.REWARDED, true);
        player.Respawn(true);

        Assert.Equal(player.nbOfDeathBeforeSkip, player.deathCount);
        Assert.True(skip.GetBool(SkipShowKey(play)));
    }

    [Fact]
    public void In_Race_no_death_is_counted_and_no_interstitial_is_asked_for()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        play.World.Levels.SetMode(LevelsManager.GameMode.Race);
        AdLoaded(AD_TYPE.INTERSTITIAL, true);

        for (var death = 1; death <= 6; death++) player.Respawn(true);

        Assert.Equal(0, player.deathCount);
        Assert.Equal(1f, Quillo.Engine.Time.Time.TimeScale);
    }

    [Fact]
    public void An_uncounted_respawn_leaves_the_count_as_it_is()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();

        player.Respawn(false);

        Assert.Equal(0, player.deathCount);
        Assert.False(player.canGrap);
    }

    [Fact]
    public void A_death_with_an_interstitial_ready_stops_time_for_it_and_respawns_when_it_is_over()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        AdLoaded(AD_TYPE.INTERSTITIAL, true);

        player.Respawn(true);

        // The game's ad flow answers at once (it shows no interstitial), so time is back straight away.
        Assert.Equal(1f, Quillo.Engine.Time.Time.TimeScale);
        Assert.Equal(1, player.deathCount);
        Assert.False(player.canGrap);
    }

    [Fact]
    public void Deaths_after_the_finish_are_ignored()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        player.ForceFinish();

        player.Respawn(true);

        Assert.Equal(0, player.deathCount);
        Assert.True(player.canGrap);
        // Ignored without making anything: the finish's last frames can touch the bottom border.
        var before = GC.GetAllocatedBytesForCurrentThread();
        player.Respawn(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Animator SkipButton(PlayerWorld play)
    {
        var screens = play.World.Hub.uiManager!;
        var animator = new SceneObject("SkipButton").AddComponent<Animator>();
        var idle = new AnimatorState("Idle", null);
        animator.Controller = new AnimatorController("Skip", [new AnimatorParameter(screens.skipButtonShowKey, AnimatorParameterType.Bool)], [idle], [], idle);
        screens.skipButtonAnimator = animator;
        return animator;
    }

    private static string SkipShowKey(PlayerWorld play) => play.World.Hub.uiManager!.skipButtonShowKey;
}
