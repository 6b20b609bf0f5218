using Quillo.Engine.Scene;
using Tolvar.Tools.Singletons;

// The app icon's quick actions: writes each mode's next level into its shortcut's subtitle,
// publishes the shortcuts that make sense now, and starts the mode of the action the app was
// opened or resumed with once the game is ready for it.
public sealed class QuickActionsManager : SceneSingleton<QuickActionsManager>
{
    public const string StartNextLevel = "StartNextLevel";
    public const string StartNextLevelHardcore = "StartNextLevelHardcore";
    public const string StartNextLevelRace = "StartNextLevelRace";
    private const string SplashName = "Splash";

    public DynamicShortcut[] shortcuts = [];

    // What was last handed to the platform, for a look from outside.
    [NonSerialized] public DynamicShortcutList? published;

    protected override void OnStart()
    {
        enableDynamicActions();
        HandleQuickAction();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) HandleQuickAction();
    }

    public void enableDynamicActions()
    {
        UpdatePlayNowAction(CurrentLevel(LevelsManager.GameMode.Normal));
        UpdatePlayNowHardcoreAction(CurrentLevel(LevelsManager.GameMode.Challenge));
        UpdatePlayNowRaceAction(CurrentLevel(LevelsManager.GameMode.Race));
        UpdateQuickActions();
    }

    public void UpdatePlayNowAction(int nextLevel) => UpdateSubtitle(StartNextLevel, "Level ", nextLevel);

    public void UpdatePlayNowHardcoreAction(int nextLevel) => UpdateSubtitle(StartNextLevelHardcore, "Challenge ", nextLevel);

    public void UpdatePlayNowRaceAction(int nextLevel) => UpdateSubtitle(StartNextLevelRace, "Race ", nextLevel);

    // The Challenge shortcut only while that mode is open and not finished, the Race one once it is open.
    public void UpdateQuickActions()
    {
        var list = new DynamicShortcutList();
        foreach (var shortcut in shortcuts)
        {
            if (shortcut.type == StartNextLevelHardcore && !IsPlayable(LevelsManager.GameMode.Challenge)) continue;
            if (shortcut.type == StartNextLevelRace && !(Mode(LevelsManager.GameMode.Race)?.isUnlocked() ?? false)) continue;
            list.shortcuts.Add(shortcut);
        }
        published = list;
        QuickActionsPlugin.SetDynamicShortcuts(list);
    }

    // The action is cleared once taken, so a later resume does not start the level again.
    public void HandleQuickAction()
    {
        var mode = QuickActionsPlugin.shortcut?.type switch
        {
            StartNextLevel => LevelsManager.GameMode.Normal,
            StartNextLevelHardcore => LevelsManager.GameMode.Challenge,
            StartNextLevelRace => (LevelsManager.GameMode?)LevelsManager.GameMode.Race,
            _ => null,
        };
        if (mode is null) return;
        QuickActionsPlugin.ClearShortcut();
        PlayNow(mode.Value);
    }

    // Once the splash is over: only with a selected skin, and never over a level being played.
    public void PlayNow(LevelsManager.GameMode mode)
    {
        this.Wait(() => SceneObject.Find(SplashName) is null, () =>
        {
            var hub = GameManager.Instance;
            var screens = hub?.uiManager;
            if (screens is null || hub?.shopManager?.selected is null) return;
            if (screens.inGameCanvas is { IsDestroyed: false, ActiveInHierarchy: true }) return;
            screens.StartGame(mode);
        });
    }

    private void UpdateSubtitle(string type, string prefix, int nextLevel)
    {
        var shortcut = Array.Find(shortcuts, candidate => candidate.type == type);
        if (shortcut is not null) shortcut.subtitle = prefix + nextLevel;
        UpdateQuickActions();
    }

    private static ModeEnabler? Mode(LevelsManager.GameMode mode) => GameManager.Instance?.modeManager?.unlockModes.GetValueOrDefault(mode);

    private static int CurrentLevel(LevelsManager.GameMode mode) => Mode(mode)?.GetCurrentLevel(false) ?? 1;

    private static bool IsPlayable(LevelsManager.GameMode mode) => Mode(mode) is { } record && record.isUnlocked() && !record.isFinished();
}
