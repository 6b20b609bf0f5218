using Quillo.Engine.Backend.Raylib;
using Quillo.Game.App;

namespace Quillo.Game;

public static class Program
{
    // Plays the game in a window; `--frames N --screenshot FILE` runs N frames, writes the last one
    // as a PNG and exits; `--scene NAME` starts in a test scene instead of the logo.
    public static int Main(string[] args)
    {
        var (scene, windowArgs) = GameScenes.TakeStartScene(args);
        if (scene is not null && !GameScenes.IsKnown(scene))
        {
            Quillo.Engine.Logging.EngineLog.Error($"unknown scene '{scene}'");
            return 2;
        }
        return WindowHost.Run("Quillo", windowArgs, () => GameScenes.Start(scene));
    }
}
