using Quillo.Engine.Scene;

// The table of game modes: each mode's record with its builder, unlock rule and saved level.
public sealed class ModeManager : Component
{
    public Dictionary<LevelsManager.GameMode, ModeEnabler> unlockModes = new();

    public void Init()
    {
        foreach (var record in unlockModes.Values) record.GetCurrentLevel(true);
    }

    public ModeEnabler GetCurrentMode() => unlockModes[GameManager.Instance!.levelManager!.gameMode];
}
