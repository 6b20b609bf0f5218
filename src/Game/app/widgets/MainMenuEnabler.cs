using Quillo.Engine.Scene;

// When the main menu opens: the game is back in Normal mode, the scene wears the current Normal
// level's colours and the Challenge and Race buttons show their state.
public sealed class MainMenuEnabler : Component
{
    protected override void OnEnabled()
    {
        if (GameManager.Instance is not { } hub) return;
        if (hub.levelManager is { } levels) levels.gameMode = LevelsManager.GameMode.Normal;
        hub.colorChanger?.SetLevelColor(-1, true);
        hub.uiManager?.UpdateChallengeUI();
        hub.uiManager?.UpdateRaceUI();
    }
}
