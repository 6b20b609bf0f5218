using Quillo.Engine.Backend.Raylib;
using Quillo.Game.App;

namespace Quillo.Game;

public static class Program
{
    // Plays the game in a window; `--frames N --screenshot FILE` runs N frames, writes the last one
    // as a PNG and exits.
    public static int Main(string[] args) => WindowHost.Run("Quillo", args, GameScenes.Start);
}
