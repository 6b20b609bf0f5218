using System.Diagnostics;
using StbImageSharp;

namespace Quillo.Game.Tests.App;

// Plays the real game binary in its own process (raylib wants a thread of its own, and a crash
// there must not take the test run with it) and checks the frame it wrote.
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillo-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_game_opens_its_window_and_writes_a_design_size_screenshot()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(folder, "shots", "shot.png");

        var (exitCode, output) = RunGame("--frames", "120", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(CountColours(image.Data, limit: 2) > 1, "the screenshot is one flat colour");
    }

    [WindowFact]
    public void The_swing_check_scene_draws_the_ball_the_rope_the_sparks_and_the_button()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(folder, "swing.png");

        var (exitCode, output) = RunGame("--scene", "SwingCheck", "--frames", "90", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // The hook at the top, the button at the bottom: both in their own colours.
        AssertNear(Pixel(image, 540, 480), (250, 210, 90));
        AssertNear(Pixel(image, 360, 1660), (90, 200, 140));
        Assert.True(CountColours(image.Data, limit: 64) >= 64, "the scene should show many colours (trail, sparks, text)");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected)
    {
        var distance = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        Assert.True(distance < 30, $"expected about {expected}, found {actual}");
    }

    // Past the logo (1.5 s) the game starts the saved Normal level, level 1 on a fresh data folder:
    // the camera's sky, the start pattern's floor and the player must all be on screen.
    [WindowFact]
    public void Level_1_plays_in_the_window_with_its_floor_and_the_player()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(folder, "shots", "level1.png");

        var (exitCode, output) = RunGame("--frames", "300", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        var pixels = CountPixels(image.Data);
        Assert.True(pixels.GetValueOrDefault(Sky) > image.Width * image.Height / 2, "the sky does not fill the screen");
        Assert.True(pixels.GetValueOrDefault(Wall) > 10_000, "no floor on screen");
        Assert.True(pixels.GetValueOrDefault(Player) > 1_000, "no player on screen");
    }

    // Refused before any window opens, so it needs no display.
    [Fact]
    public void A_bad_command_line_ends_the_game_with_a_reason()
    {
        var (exitCode, output) = RunGame("--frames", "0");

        Assert.Equal(2, exitCode);
        Assert.Contains("--frames needs a whole number", output);
    }

    private (int ExitCode, string Output) RunGame(params string[] args)
    {
        // The game project's build output is copied next to the tests, with its runtime settings.
        var game = typeof(Program).Assembly.Location;
        Assert.True(File.Exists(Path.ChangeExtension(game, ".runtimeconfig.json")), "no runtime settings next to " + game);
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["QUILLO_DATA_DIR"] = Path.Combine(folder, "data");

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Deadline))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not end within {Deadline.TotalSeconds} s:\n{stdout.Result}{stderr.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // The same dotnet that runs the tests runs the game.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    // The colours of the game scene's camera, the patterns' walls and the player template.
    private const int Sky = 0x5CACE2;
    private const int Wall = 0x2B3A55;
    private const int Player = 0xFF7A45;

    private static Dictionary<int, int> CountPixels(byte[] rgba)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var colour = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        return counts;
    }

    private static int CountColours(byte[] rgba, int limit)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 3 < rgba.Length && seen.Count < limit; i += 4)
        {
            seen.Add(BitConverter.ToInt32(rgba, i));
        }
        return seen.Count;
    }
}
