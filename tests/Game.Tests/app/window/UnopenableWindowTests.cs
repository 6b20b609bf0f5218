using System.Diagnostics;

namespace Quillo.Game.Tests.App.Window;

// A window that cannot open ends the game at once with the reason and a failing exit code, where
// the window library would crash: no display at all, or an X server that cannot give an OpenGL window.
public sealed class UnopenableWindowTests : IDisposable
{
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(1) };

    public void Dispose() => game.Dispose();

    [Fact]
    public void Without_a_display_the_game_says_so_and_fails()
    {
        if (!OperatingSystem.IsLinux()) return;

        var (exitCode, output) = game.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, "--frames", "5");

        Assert.Equal(1, exitCode);
        Assert.Contains("cannot open the game window: DISPLAY is not set", output);
    }

    // An X server of its own, without the GLX extension, as a remote or minimal display may be.
    [WindowFact]
    public void On_an_x_server_without_opengl_the_game_says_so_and_fails()
    {
        Assert.True(GameProcess.CanRun("sh", "-c", "command -v Xvfb"), "Xvfb is needed to start a display without OpenGL (.ci/run installs it)");
        using var server = new ServerWithoutGlx();

        var (exitCode, output) = game.Run(new Dictionary<string, string> { ["DISPLAY"] = server.Display }, "--frames", "5");

        Assert.Equal(1, exitCode);
        Assert.Contains("has no GLX extension, so it cannot give the game an OpenGL window", output);
        Assert.DoesNotContain("Segmentation fault", output);
    }

    private sealed class ServerWithoutGlx : IDisposable
    {
        private readonly Process server;

        public ServerWithoutGlx()
        {
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "-displayfd", "1", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
            // The server writes its display number once it listens.
            var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            Display = ":" + number?.Trim();
        }

        public string Display { get; }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
