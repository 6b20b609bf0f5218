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

    // Plays the game in a window; `--frames N --screenshot FILE` runs N frames, writes the last one
    // as a PNG and exits; `--scene NAME` starts in a test scene instead of the logo;
    // `--input-script FILE` plays the game from a script of pointer events and screenshots;
    // `--quick-action TYPE` opens the game with that app-icon action ("StartNextLevelRace", ...);
    // `--autoplay ...` runs the headless autoplayer instead (see AutoplayTool.Usage), and `--ghosts
    // record ...` records the race ghosts with it (see GhostRecordingTool.Usage).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == AutoplayTool.Flag) return AutoplayTool.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == GhostRecordingTool.Flag) return GhostRecordingTool.Run(args[1..], Console.Out);
        var (scene, rest) = GameScenes.TakeOption(args, GameScenes.StartSceneOption);
        var (scriptPath, afterScript) = GameScenes.TakeOption(rest, InputScriptOption);
        var (quickAction, windowArgs) = GameScenes.TakeOption(afterScript, QuickActionOption);
        if (scene is not null && !GameScenes.IsKnown(scene))
        {
            EngineLog.Error($"unknown scene '{scene}'");
            return 2;
        }
        InputScript? script = null;
        if (scriptPath is not null && !TryReadScript(scriptPath, out script)) return 2;
        // As a desktop launcher's action would: the app opens with it.
        if (quickAction is not null) QuickActionsPlugin.shortcut = new QuickAction(quickAction);
        // A scripted run is a developer's check: its output also says what the debug lines say (the
        // haptics a device would have played, for one).
        if (script is not null) EngineLog.ShowsDebugLines = true;
        return WindowHost.Run("Quillo", windowArgs, () =>
        {
            if (script is not null) InputScriptPlayer.Install(script, Runtime.Require());
            GameScenes.Start(scene);
        });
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
