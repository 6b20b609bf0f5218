/*
 * Runs the splash of a loaded TestWorld and checks when it leaves for the menu. Readiness of the
 * shop and the achievements is only taken from 1 s on, and at 5 s the splash leaves without them.
 * The tests step frames until the splash's own delay reaches a mark, then compare its flags with
 * the state of the services and the menu.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Time;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Splash;

public sealed class SplashManagerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static bool IsSplashShown => TestWorld.Find("Splash") is not null;

    private static bool IsMenuShown => TestWorld.Find("UI/MainMenuCanvas") is not null;

    // Taken while it shows; it stays readable after its object has gone.
    private readonly SplashManager Splash = TestWorld.Find("Splash")!.GetComponent<SplashManager>()!;

    // Without their looks the skins never get ready, so the shop never says it is: the splash waits its 5 s.
    [Fact]
    public void Without_a_ready_shop_the_splash_leaves_at_5_s_unfilled_and_the_menu_shows_every_mode_reloaded()
    {
        var shop = world.Hub.shopManager!;
        shop.SkinScriptables.Clear();
        // Cached while the splash is still up, so that the 7 read from Normal mode at the end
        // shows the modes were reloaded on the way to the menu.
        DataCache.CacheValue("NormalCurrentLevel", 7, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        world.RunUntil(() => Splash.delay >= 4.9f, maxFrames: 400);
        Assert.True(Splash.achievementsReady);
        Assert.False(Splash.shopReady);
        Assert.False(Splash.leaving);

        world.RunUntil(() => Splash.leaving, maxFrames: 10);
        // The delay grows a frame at a time, so it may pass 5 s by up to one frame; 1e-4 allows
        // for float rounding.
        Assert.InRange(Splash.delay, 5f, 5f + TestWorld.FrameSeconds + 1e-4f);
        world.RunUntil(() => !IsSplashShown, maxFrames: 10);

        Assert.True(IsMenuShown);
        Assert.False(shop.filled);
        Assert.Equal(7, world.Mode(GameMode.Normal).currentLevel);
        Assert.True(DataCache.GetValue("PatchCurrentLevelSaveKey", false)!.AsBool, "the migrations ran");
    }

    [Fact]
    public void Ready_services_before_1_s_are_only_taken_at_1_s_and_leaving_happens_once()
    {
        world.RunUntil(() => Splash.delay >= 0.9f, maxFrames: 120);
        // The achievements are ready by now, which makes the unset flags below the work of the
        // minimum delay and not of a slow service.
        Assert.True(world.Hub.achievementManager!.isReady());
        Assert.False(Splash.achievementsReady || Splash.shopReady, "readiness is not tested before minDelay");

        world.RunUntil(() => Splash.leaving, maxFrames: 70);

        Assert.InRange(Splash.delay, 1f, 1f + TestWorld.FrameSeconds + 1e-4f);
        Assert.True(Splash.shopReady && Splash.achievementsReady);
        Assert.True(world.Hub.shopManager!.filled, "the ready shop is filled as the splash leaves");
        world.RunUntil(() => IsMenuShown, maxFrames: 10);
        // Leaving frees memory, so a single line of this text means it happened once.
        Assert.Single(world.Logged(LogLevel.Debug), line => line == "Memory: Done freeing...");
    }

    [Fact]
    public void A_paused_game_keeps_the_splash_up()
    {
        Time.TimeScale = 0f;
        var before = Splash.delay;
        // Eight seconds is longer than the 5 s limit: a delay that ignored the time scale would
        // have let the splash go.
        world.RunSeconds(8);

        Assert.True(IsSplashShown);
        Assert.Equal(before, Splash.delay);
    }
}
