// "Data/Set Level": saves a mode's current level.
public sealed class SetLevelConsoleCommand : ConsoleCommand
{
    public const string Path = "Data/Set Level";

    public LevelsManager.GameMode mode;
    public int level = 1;

    public override void OnValueChanged(string varName)
    {
        // Levels count from 1: a level of 0 or -3 becomes 1, while a high one passes unchanged,
        // without an upper limit.
        if (level <= 0) level = 1;
    }

    public override void Execute() => GameManager.Instance?.levelManager?.SetLevel(mode, level);
}
