/*
 * Starts the game through GameScenes.Start and checks that the start-up hook is filled and the
 * achievements load although the login fails. Services live in static state, so they are forgotten
 * both before the world is built and after it is disposed.
 */
using Quillo.Engine.Logging;
using Quillo.Game.App;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.App.Startup;

public sealed class GameStartTests : IDisposable
{
    private readonly TestWorld world;

    public GameStartTests()
    {
        StartedServices.Forget();
        world = new TestWorld(loadGameScene: false);
    }

    public void Dispose()
    {
        world.Dispose();
        StartedServices.Forget();
        KerrowLog.ForgetSwitches();
    }

    [Fact]
    public void Starting_the_game_fills_the_start_up_hook_and_the_splash_starts_the_services_while_the_login_fails_offline()
    {
        // The failure line looked for below comes from this log source, so its tag is switched on
        // first; Dispose resets the switches.
        KerrowLog.consoleTagEnablerObject.EnableTag(KerrowLog.LogSource.Kerrow, true);

        GameScenes.Start();
        Assert.True(SDKStartupHook.IsFilled);
        world.RunSeconds(1.6);
        world.RunUntil(() => AchievementsCatalogue.Instance is not null);

        Assert.Equal(["levels", "challenges", "medals"], AchievementsCatalogue.Instance!.Achievements.Keys.Take(3));
        Assert.Contains(world.Logged(LogLevel.Log), line => line.EndsWith("Failed to init the SDK with account creation", StringComparison.Ordinal));
    }
}
