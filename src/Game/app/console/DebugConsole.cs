// The developers' debug console: the commands registered by path, and the overlay that lists
// them, edits their variables and runs them. Only the staff-only opener shows it.
public static class DebugConsole
{
    private static readonly List<(string Path, ConsoleCommand Command)> commands = new();

    static DebugConsole() => RegisterGameCommands();

    public static IReadOnlyList<(string Path, ConsoleCommand Command)> Commands => commands;

    public static bool IsShown => DebugConsoleView.Current is { IsDestroyed: false };

    // The command takes its default values when it is registered; a path registered again gets the
    // new command.
    public static void Register(string path, ConsoleCommand command)
    {
        commands.RemoveAll(entry => entry.Path == path);
        command.InitDefaultVariableValue();
        command.OnVariableValueLoaded();
        commands.Add((path, command));
    }

    public static ConsoleCommand? Find(string path) => commands.Find(entry => entry.Path == path).Command;

    public static void Show()
    {
        if (!IsShown) DebugConsoleView.Open();
    }

    public static void Hide() => DebugConsoleView.Current?.Close();

    // The game's own commands, with their variables at their defaults.
    public static void RegisterGameCommands()
    {
        Register(SetLevelConsoleCommand.Path, new SetLevelConsoleCommand());
        Register(SetMedalsConsoleCommand.Path, new SetMedalsConsoleCommand());
        Register(EraseDataConsoleCommand.Path, new EraseDataConsoleCommand());
        Register(UnlockAllConsoleCommand.Path, new UnlockAllConsoleCommand());
    }
}
