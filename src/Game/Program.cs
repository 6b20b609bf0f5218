using Quillo.Engine.Backend.Raylib;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Game.App;
using Quillo.Game.Autoplay;
using Quillo.Game.Ghosts.Recording;

namespace Quillo.Game;

public static class Program
{
    public const string InputScriptOption = "--input-script";
    public const string QuickActionOption = "--quick-action";
    public const string PlansOption = "--plans";
    // A plans run checks what is played, not how it looks: it draws one frame a second of play, which
    // makes it many times faster on a software renderer.
    public const int PlansDrawEvery = 60;

    // Plays the game in a window; `--frames N --screenshot FILE` runs N frames, writes the last one
    // as a PNG and exits; `--scene NAME` starts in a test scene instead of the logo;
    // `--input-script FILE` plays the game from a script of pointer events and screenshots;
    // `--plans MODE LEVELS [MODE LEVELS ...]` plays those stored plans in the window, one level after
    // another, and exits 1 unless every one won on its own frame;
    // `--quick-action TYPE` opens the game with that app-icon action ("StartNextLevelRace", ...);
    // `--autoplay ...` runs the headless autoplayer instead (see AutoplayTool.Usage), and `--ghosts
    // record ...` records the race ghosts with it (see GhostRecordingTool.Usage).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == AutoplayTool.Flag) return AutoplayTool.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == GhostRecordingTool.Flag) return GhostRecordingTool.Run(args[1..], Console.Out);
        var (scene, rest) = GameScenes.TakeOption(args, GameScenes.StartSceneOption);
        var (scriptPath, afterScript) = GameScenes.TakeOption(rest, InputScriptOption);
        var (quickAction, afterQuickAction) = GameScenes.TakeOption(afterScript, QuickActionOption);
        var (plans, windowArgs) = TakePlans(afterQuickAction);
        if (scene is not null && !GameScenes.IsKnown(scene))
        {
            EngineLog.Error($"unknown scene '{scene}'");
            return 2;
        }
        InputScript? script = null;
        if (scriptPath is not null && !TryReadScript(scriptPath, out script)) return 2;
        if (plans is not null)
        {
            if (script is not null || !PlanScript.TryReadRuns(plans, out var runs))
            {
                EngineLog.Error($"{PlansOption} takes modes and levels in pairs (Normal 1-40 Challenge 1-20), and no input script beside it");
                return 2;
            }
            InputScript.TryParse(PlanScript.Runs(runs, PlansDrawEvery), out var planned, out _);
            script = planned;
        }
        // As a desktop launcher's action would: the app opens with it.
        if (quickAction is not null) QuickActionsPlugin.shortcut = new QuickAction(quickAction);
        // A scripted run is a developer's check: its output also says what the debug lines say (the
        // haptics a device would have played, for one).
        if (script is not null) EngineLog.ShowsDebugLines = true;
        InputScriptPlayer? player = null;
        var exitCode = WindowHost.Run("Quillo", windowArgs, () =>
        {
            if (script is not null) player = InputScriptPlayer.Install(script, Runtime.Require());
            GameScenes.Start(scene);
        });
        if (plans is null || exitCode != 0 || player is null) return exitCode;
        Console.WriteLine($"plans: {player.PlansWon} won on their own frame, {player.PlansOffTheirFrame} finished on another frame{(player.Failure is null ? "" : ", then the script stopped: " + player.Failure)}");
        return player.Failure is null && player.PlansOffTheirFrame == 0 ? 0 : 1;
    }

    // The words after --plans up to the next option, and the other arguments.
    private static (List<string>? Plans, string[] Others) TakePlans(IReadOnlyList<string> args)
    {
        var at = args.ToList().IndexOf(PlansOption);
        if (at < 0) return (null, args.ToArray());
        var end = at + 1;
        while (end < args.Count && !args[end].StartsWith("--", StringComparison.Ordinal)) end++;
        var plans = args.Skip(at + 1).Take(end - at - 1).ToList();
        return (plans, args.Take(at).Concat(args.Skip(end)).ToArray());
    }

    private static bool TryReadScript(string path, out InputScript? script)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"cannot read the input script '{path}': {exception.Message}");
            return false;
        }
        if (!InputScript.TryParse(text, out var parsed, out var error))
        {
            EngineLog.Error(error);
            return false;
        }
        script = parsed;
        return true;
    }
}
