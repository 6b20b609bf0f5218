using Quillo.Engine.Scene;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Sequences;

// "Data/Reset Data": erases every saved value not kept across a log-out, then starts the running
// scene again.
public sealed class EraseDataConsoleCommand : ConsoleCommand
{
    public const string Path = "Data/Reset Data";

    public override void Execute()
    {
        DataCache.RemoveAll();
        RestartApp();
    }

    public static void RestartApp()
    {
        var running = SceneManager.ActiveScene.Name;
        Sequence.Create().AddFrameDelay(2).AddAction(() => SceneManager.LoadScene(running)).Run();
    }
}
