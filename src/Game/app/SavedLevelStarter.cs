using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// Until the game has its main menu, the game scene goes straight into the saved Normal level,
// as soon as the level manager knows its pattern spawners.
public sealed class SavedLevelStarter : Component
{
    protected override void OnUpdate()
    {
        var hub = GameManager.Instance;
        if (hub?.levelManager is not { } levels || hub.uiManager is not { } screens || levels.patternManagers.Count == 0) return;
        Destroy(SceneObject);
        Enabled = false;
        screens.StartGame(LevelsManager.GameMode.Normal);
    }
}
