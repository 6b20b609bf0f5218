using System.Diagnostics;
using Quillo.Engine.Storage;

namespace Quillo.Game.Tests.App.Window;

// Runs the real game binary in its own process (raylib wants a thread of its own, and a crash there
// must not take the test run with it), in a folder of its own that holds its saved data and
// screenshots and goes away with it.
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    // How long one run may go without a line of output before it counts as hung (a scripted run
    // tells its frame every few seconds of play); a long scripted play on a busy machine, which may
    // draw at a fraction of its frame rate, wants more. However busy the machine, a run that goes on
    // printing is stopped after several times this.
    public TimeSpan TimeLimit { get; init; } = Deadline;
    private const int WholeRunLimits = 6;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quillo-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    public (int ExitCode, string Output) Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    // On a busy machine the X server now and then refuses the window library's connection a moment
    // after it took the game's own display check, and the game dies before its first frame. Nothing
    // of the run has happened yet, so it is started again; the refusal is kept in the output.
    public const string DisplayRefused = "Failed to open display";
    private const int DisplayAttempts = 3;

    // environment: variables set for the game's process only (its region, say).
    public (int ExitCode, string Output) Run(Dictionary<string, string> environment, params string[] args)
    {
        var refused = "";
        for (var attempt = 1; ; attempt++)
        {
            var (exitCode, output) = RunOnce(environment, args);
            if (exitCode == 0 || !output.Contains(DisplayRefused) || attempt == DisplayAttempts) return (exitCode, refused + output);
            refused += $"(attempt {attempt} refused by the X server)\n{output}\n";
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }
    }

    private (int ExitCode, string Output) RunOnce(Dictionary<string, string> environment, string[] args)
    {
        // The game project's build output is copied next to the tests, with its runtime settings.
        var game = typeof(Program).Assembly.Location;
        Assert.True(File.Exists(Path.ChangeExtension(game, ".runtimeconfig.json")), "no runtime settings next to " + game);
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["QUILLO_DATA_DIR"] = Path.Combine(Folder, "data");
        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = new Process { StartInfo = start };
        var output = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        var lastLine = TimeSpan.Zero;
        void Take(string? line)
        {
            if (line is null) return;
            lock (output)
            {
                output.AppendLine(line);
                lastLine = clock.Elapsed;
            }
        }
        process.OutputDataReceived += (_, line) => Take(line.Data);
        process.ErrorDataReceived += (_, line) => Take(line.Data);
        if (!process.Start()) throw new InvalidOperationException("could not start " + start.FileName);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (!process.WaitForExit(TimeSpan.FromSeconds(1)))
        {
            TimeSpan quiet;
            lock (output) quiet = clock.Elapsed - lastLine;
            var hung = quiet > TimeLimit ? $"made no progress (no output) for {quiet.TotalSeconds:0} s"
                : clock.Elapsed > TimeLimit * WholeRunLimits ? $"did not end within {clock.Elapsed.TotalSeconds:0} s" : null;
            if (hung is null) continue;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) Assert.Fail($"the game {hung}:\n{output}");
        }
        // Waiting without a limit lets the output readers reach the end of the streams.
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    // The game's first start, headless, then whatever progress the test makes there; the saved
    // settings, once on disk, become this game's own.
    public void SaveProgress(Action<TestWorld> progress)
    {
        using var world = new TestWorld();
        // The first start's data patches run behind the splash: the progress is the player's after them.
        world.RunUntilMainMenu();
        progress(world);
        world.RunFrames(1);
        SavedSettings.Flush();
        var saved = Path.Combine(Folder, "data");
        Directory.CreateDirectory(saved);
        File.Copy(Path.Combine(DataFolder.Root, SavedSettings.FileName), Path.Combine(saved, SavedSettings.FileName), overwrite: true);
    }

    // With the Normal levels before the given one done.
    public void SaveProgressAt(int normalLevel) => SaveProgress(world => world.Mode(LevelsManager.GameMode.Normal).SetCurrentLevel(normalLevel));

    // Writes an input script into the game's folder and gives its path.
    public string WriteScript(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    // Runs another program (xdotool, say) to its end; false when it is missing, fails or hangs.
    public static bool CanRun(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process is null) return false;
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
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
}
