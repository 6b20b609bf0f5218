using Quillo.Engine.Content;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.UI;
using Quillo.Game.App;
using Quillo.Game.Tests.App.Startup;
using Quillo.Game.Tests.Foundation;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.GameTools.PatternSpawner;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests;

// A fresh headless game for one test: fixed 1/60 s frames, an empty saved-settings store in a
// temporary data folder, the engine log captured, the shipped data as the packaged folder, and,
// unless asked otherwise, the authored game scene loaded and settled (its level manager knows
// the pattern spawners). Nothing is played until the test starts a level.
public sealed class TestWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly LogCapture log;

    public TestWorld(bool loadGameScene = true, int seed = 1)
    {
        log = new LogCapture();
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
        MainThreadExecutor.DiscardPendingWork();
        PackagedResources.UnloadUnusedAssets();
        AchievementsCatalogue.ForgetForRestart();
        ForgetPlayer();
        AnalyticsWorld.ForgetProcess();
        StartedServices.Forget();
        EngineRandom.InitState(seed);
        Host = new HeadlessHost(FrameSeconds);
        if (loadGameScene) LoadGameScene();
    }

    public HeadlessHost Host { get; }

    public GameManager Hub => GameManager.Instance ?? throw new InvalidOperationException("the game scene has no hub");

    public LevelsManager Levels => Hub.levelManager!;

    public ModeEnabler Mode(LevelsManager.GameMode mode) => Hub.modeManager!.unlockModes[mode];

    public PatternSpawnerManager Spawner(LevelsManager.GameMode mode) => Mode(mode).patternSpawner!;

    public int Frame => Engine.Time.Time.FrameCount;

    public IEnumerable<string> Logged(LogLevel level) => log.At(level);

    public void RunFrames(int count = 1) => Host.RunFrames(count);

    public void RunSeconds(double seconds) => Host.AdvanceSeconds(seconds);

    // Runs frames until the condition holds; fails the test when it never does.
    public void RunUntil(Func<bool> condition, int maxFrames = 600) => Assert.True(Host.RunUntil(condition, maxFrames), "the condition never held");

    public static SceneObject? Find(string name) => SceneObject.Find(name);

    public UIManager Screens => Hub.uiManager!;

    // The splash goes at 5 s at the latest, then the main menu shows.
    public void RunUntilMainMenu() => RunUntil(() => Find("UI/MainMenuCanvas") is not null, maxFrames: 420);

    // Taps the middle of a shown UI element as a finger would, then runs the frame that hears it.
    public void Tap(string path)
    {
        var target = Find(path) ?? throw new InvalidOperationException($"nothing shown at '{path}' to tap");
        target.GetComponentInParent<Canvas>()?.UpdateLayout();
        var (min, max) = RectTransform.Of(target).ScreenBounds;
        Host.Input.Tap((min + max) / 2f);
        RunFrames(1);
    }

    // The device's back key (Escape) pressed and released, then the frame that hears it.
    public void PressBack()
    {
        Host.Input.PressKey(Key.Back);
        RunFrames(1);
    }

    // A new start of the game on the same saved data: memory forgotten, the game scene loaded again.
    public void Restart()
    {
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
        MainThreadExecutor.DiscardPendingWork();
        AchievementsCatalogue.ForgetForRestart();
        ForgetPlayer();
        LoadGameScene();
    }

    public void Dispose()
    {
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        DataCache.ForgetMemoryForRestart();
        AchievementsCatalogue.ForgetForRestart();
        ForgetPlayer();
        AnalyticsWorld.ForgetProcess();
        // The game's start fills the SDK's hook and its splash starts the SDK's chain: both are process state.
        StartedServices.Forget();
        log.Dispose();
        SavedSettings.Reload();
    }

    // The load happens in a later frame: until then a restarted world still shows its earlier hub.
    private void LoadGameScene()
    {
        var earlier = GameManager.Instance;
        SceneManager.Register(GameScenes.GameScene, 1, scene => SceneFile.Build(scene, GameScenes.GameSceneFile));
        SceneManager.LoadScene(GameScenes.GameScene);
        RunUntil(() => GameManager.Instance is { } hub && hub != earlier && hub.levelManager?.patternManagers.Count > 0, maxFrames: 10);
    }

    // The player's statics outlive a world; a new world starts without them.
    private static void ForgetPlayer()
    {
        PlayerController.ForgetLevel();
        LevelsManager.currentSpawnName = "Spawn";
    }
}
