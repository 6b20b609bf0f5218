// "Data/Set Medals": reports a number of race medals to the achievements.
public sealed class SetMedalsConsoleCommand : ConsoleCommand
{
    public const string Path = "Data/Set Medals";

    public bool uselessBool;
    public int level = 1;

    public override void OnValueChanged(string varName)
    {
        if (level <= 0) level = 1;
    }

    public override void Execute() => GameManager.Instance?.levelManager?.SetMedals(level);
}
