using Quillo.Engine.Content;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Time;
using Quillo.Game.App;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;
using GameMode = LevelsManager.GameMode;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Autoplay;

// A fresh headless game for one autoplayed run: the authored game scene past its splash, at the main
// menu, 1/60 s frames, the random draws seeded, and its saved data in a folder of its own that goes
// away with it. Every run of a plan starts from the same state, so a plan plays the same way each time.
public sealed class AutoplayWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const int Seed = 1;
    private const int SettleFrames = 10;
    // The splash goes at 5 s at the latest.
    private const int MenuFrames = 420;
    public const string MainMenuPath = "UI/MainMenuCanvas";

    private readonly string? previousDataFolder = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillo-autoplay-" + Guid.NewGuid().ToString("N"));
    private bool isDisposed;

    public AutoplayWorld()
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, dataFolder);
        Engine.Logging.EngineLog.CloseFile();
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
        MainThreadExecutor.DiscardPendingWork();
        PackagedResources.UnloadUnusedAssets();
        AchievementsCatalogue.ForgetForRestart();
        PlayerController.ForgetLevel();
        LevelsManager.currentSpawnName = "Spawn";
        EngineRandom.InitState(Seed);
        Host = new HeadlessHost(FrameSeconds);
        SceneManager.Register(GameScenes.GameScene, 1, scene => SceneFile.Build(scene, GameScenes.GameSceneFile));
        SceneManager.LoadScene(GameScenes.GameScene);
        if (!Host.RunUntil(() => GameManager.Instance?.levelManager?.patternManagers.Count > 0, SettleFrames))
        {
            throw new InvalidOperationException("the game scene did not settle: no level manager with pattern spawners");
        }
        // A player starts from the main menu, once the splash has gone.
        if (!Host.RunUntil(() => SceneObject.Find(MainMenuPath) is not null, MenuFrames))
        {
            throw new InvalidOperationException("the game scene never showed its main menu");
        }
    }

    public HeadlessHost Host { get; }

    // Frames of 1/60 s and physics steps of 0.02 s come back in step every six frames, and a plan only
    // replays from the point of that cycle it was found at: a level starts when the frames before it
    // owe the physics one frame's time, right after the one frame in six that runs no step.
    public const int PhysicsCycleFrames = 6;

    public static bool IsPlanStart(double physicsTimeOwed) => Math.Abs(physicsTimeOwed - FrameSeconds) < 1e-4;

    // Between frames: the time the next frame's physics steps start from.
    public static double PhysicsTimeOwed(GameClock clock) => clock.PhysicsTimeOwed;

    public GameManager Hub => GameManager.Instance ?? throw new InvalidOperationException("the game scene has no hub");

    // Asks for a level the way the menu's play button does: the mode's saved level, then the start of
    // the game, on the footing plans count from.
    public void StartLevel(GameMode mode, int level)
    {
        if (!Host.RunUntil(() => IsPlanStart(PhysicsTimeOwed(Host.Runtime.Clock)), PhysicsCycleFrames))
        {
            throw new InvalidOperationException("the physics clock never came to the point levels are started at");
        }
        var record = Hub.modeManager!.unlockModes[mode];
        record.SetCurrentLevel(level);
        SeedLevel();
        Hub.uiManager!.StartGame(mode);
    }

    // A level is built from pattern pieces drawn at random: seeded as it starts, it is the same level
    // whatever was drawn before it (the menu, the levels played before it in a scripted run).
    public static void SeedLevel() => EngineRandom.InitState(Seed);

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        DataCache.ForgetMemoryForRestart();
        AchievementsCatalogue.ForgetForRestart();
        PlayerController.ForgetLevel();
        Engine.Logging.EngineLog.CloseFile();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previousDataFolder);
        SavedSettings.Reload();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }
}
