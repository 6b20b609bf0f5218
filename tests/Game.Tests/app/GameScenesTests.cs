using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Game.App;
using Quillo.Game.Tests.App.Startup;
using Tolvar;
using Tolvar.Services.Backend;

namespace Quillo.Game.Tests.App;

public class GameScenesTests : IDisposable
{
    // The game's start fills the SDK's hook and starts its services; the next test starts without them.
    public void Dispose() => StartedServices.Forget();

    // The logo waits in real time, so a paused game (time scale 0) still gets past it.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_logo_shows_for_a_second_and_a_half_then_the_game_scene_loads(float timeScale)
    {
        using var world = new TestWorld(loadGameScene: false);
        var host = world.Host;
        GameScenes.Start();
        host.RunFrame();
        Time.TimeScale = timeScale;
        Assert.Equal(GameScenes.LogoScene, SceneManager.ActiveScene.Name);

        host.AdvanceSeconds(1.4);
        Assert.Equal(GameScenes.LogoScene, SceneManager.ActiveScene.Name);

        host.AdvanceSeconds(0.2);
        Assert.Equal(GameScenes.GameScene, SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_world_that_started_the_game_leaves_the_next_one_no_start_up_hook_and_no_chain()
    {
        using (var world = new TestWorld(loadGameScene: false))
        {
            GameScenes.Start();
            world.RunSeconds(2);
            Assert.True(SDKStartupHook.IsFilled);
        }

        Assert.False(SDKStartupHook.IsFilled);
        using var next = new TestWorld(loadGameScene: false);
        Assert.Equal(PromiseState.Pending, SDK.Init(false).State);
    }
}
