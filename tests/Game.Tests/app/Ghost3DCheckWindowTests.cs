using StbImageSharp;
using Quillo.Game.Tests.App.Window;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App;

// The 3D ghost check in the real window: after the recorded run has been saved and read back, its
// ghost replays beside the second live run, both drawn in perspective.
public sealed class Ghost3DCheckWindowTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_ghost_figure_replays_beside_the_live_figure()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(game.Folder, "ghost3d.png");

        // 1.6 s of recording, a few frames of saving, then a second of the race.
        var (exitCode, output) = game.Run("--scene", "Ghost3DCheck", "--frames", "170", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        var (live, ghost) = (0, 0);
        var data = image.Data;
        for (var i = 0; i < data.Length; i += 4)
        {
            var (r, g, b) = (data[i], data[i + 1], data[i + 2]);
            // The runner's orange and the ghost's teal, however the light falls on them.
            if (r > 80 && r > g + 30 && r > b + 60) live++;
            if (g > 80 && g > r + 40 && g > b - 10) ghost++;
        }
        Assert.True(live > 3000, $"the live figure covers only {live} pixels");
        Assert.True(ghost > 3000, $"the ghost figure covers only {ghost} pixels");
        Assert.True(CountColours(data, limit: 16) >= 16, "the figures should be shaded by the light, not one flat colour each");
    }
}
