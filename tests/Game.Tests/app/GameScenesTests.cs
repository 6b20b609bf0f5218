using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Game.App;
using Quillo.Game.Tests.App.Startup;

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

}
