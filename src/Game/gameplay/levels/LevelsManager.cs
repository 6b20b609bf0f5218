/*
 * Takes a level from request to running player. SubLoadLevel sets the mode, clears what was there
 * and asks the mode's spawner to build; when that succeeds, OnLevelBuilt aims the camera, copies
 * the player ahead and schedules Go, which calls SpawnPlayer. Between those two, the prepared copy
 * and the level lookups wait in fields that SpawnPlayer empties and UnloadLevel discards. Saved
 * level numbers count from 1, while the spawner and the race manager are given numbers from 0.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.PatternSpawner;
using Tolvar.Tools.Sequences;

// Builds each level of the current mode inside the game scene with the mode's pattern spawner,
// puts the camera on the level's spawn point and spawns the player half a second later (after the
// countdown in Race). Also unloads levels and refreshes the menus when a saved level changes.
public sealed class LevelsManager : Component
{
    public enum GameMode
    {
        Normal = 0,
        Challenge = 1,
        Race = 2,
    }

    private const string SpawnName = "Spawn";
    /// <summary>
    /// Inclusive: points 0 to 4 make five spawn points.
    /// </summary>
    private const int LastSpawnPoint = 4;
    private const float PlayerSpawnDelay = 0.5f;

    // The object the player spawns at; the player reads it when it is created.
    public static string currentSpawnName = SpawnName;

    // The player copied ahead, switched off, while the built level waits to spawn it, and the
    // template it was copied from.
    private SceneObject? preparedPlayer;
    private SceneObject? preparedFrom;
    // The built level's targets and finish, found as the player would search for them at its spawn.
    private List<Target>? levelTargets;
    /// <summary>
    /// Null here can also mean the level has no finish; whether the lookups were made at all is
    /// told by levelTargets.
    /// </summary>
    private FinishScript? levelFinish;

    public GameMode gameMode = GameMode.Normal;
    public List<CameraTarget> targets = new();
    [NonSerialized] public Dictionary<GameMode, PatternSpawnerManager> patternManagers = new();
    [NonSerialized] public CameraBoundariesSetter? cameraBoundariesSetter;

    public PatternSpawnerManager? currentPattern => GetPatternSpawner();

    public int nbChallengeLevels => Mode(GameMode.Challenge)?.LevelCount ?? 0;

    private static UIManager? Screens => GameManager.Instance?.uiManager;

    private static CameraFollow? Follow => GameManager.Instance?.camera?.GetComponent<CameraFollow>();

    protected override void OnCreated()
    {
        cameraBoundariesSetter = GetComponent<CameraBoundariesSetter>();
        // The table is filled one frame after creation. A level asked for before that finds no
        // spawner and is refused with an error in SubLoadLevel.
        Sequence.Create().AddFrameDelay(1).AddAction(FillPatternManagers).Run();
    }

    public PatternSpawnerManager? GetPatternSpawner() => patternManagers.GetValueOrDefault(gameMode);

    public void SetMode(GameMode mode)
    {
        // gameMode selects the spawner that GetPatternSpawner returns, so it has to be set before
        // a level is built. Normal mode changes no colour here.
        gameMode = mode;
        var colors = GameManager.Instance?.colorChanger;
        if (mode == GameMode.Race) colors?.SetRaceColor();
        else if (mode == GameMode.Challenge) colors?.SetChallengeColor();
    }

    public void LoadLevel() => SubLoadLevel(GameMode.Normal);

    public void LoadChallengeLevel() => SubLoadLevel(GameMode.Challenge);

    public void LoadRaceLevel() => SubLoadLevel(GameMode.Race);

    public void SubLoadLevel(GameMode mode)
    {
        SetMode(mode);
        if (Screens is { } screens)
        {
            screens.levelClearedText?.SceneObject.SetActive(false);
            screens.skipButtonAnimator?.SceneObject.SetActive(true);
            screens.pauseButton?.SetActive(true);
        }
        Extensions.SetTimeScale(1f);
        // The zoom is put back only when a positive starting value has been recorded and the
        // player's camera still exists.
        if (PlayerController.camera is { } playerCamera && !playerCamera.IsDestroyed && PlayerController.initialCameraZoom > 0f)
        {
            playerCamera.orthographicSize = PlayerController.initialCameraZoom;
        }
        ResetCamera();
        // The old level goes before any check below, so each early return leaves the scene without
        // a level.
        UnloadLevel();

        var record = Mode(mode);
        var spawner = GetPatternSpawner();
        if (record is null || spawner is null)
        {
            EngineLog.Error($"{this}: the mode {mode} has no pattern spawner (yet): no level is loaded");
            return;
        }
        // Counted from 1, so level 1 is built as index 0 further down; Math.Max there keeps a
        // stored 0 at index 0 as well.
        var level = record.GetCurrentLevel(false);
        var spawnPoint = 0;
        // With 20 challenges, a current level of 21 means all are done, and the player is sent
        // home.
        if (mode == GameMode.Challenge && record.LevelCount < level)
        {
            Screens?.GoToHome();
            return;
        }
        if (mode == GameMode.Race)
        {
            var saver = RaceGhostsManager.Instance?.saver;
            // levelToSave counts from 0, so 4 becomes level 5 here and index 4 again for Init and
            // SpawnLevel. Without a saver that forces it, the level is random and the saved
            // progress is not used.
            level = saver is not null && (saver.saveReplay || saver.forceLevelRace) ? saver.levelToSave + 1 : EngineRandom.Range(1, record.LevelCount + 1);
            spawnPoint = RaceGhostsManager.Instance?.Init(level - 1) ?? 0;
        }
        spawner.SpawnLevel(Math.Max(level - 1, 0), Vector2.Zero)
            .Then(built =>
            {
                // A build that answers false stops here: no camera target is set and no player is
                // scheduled.
                if (built) OnLevelBuilt(mode, spawnPoint);
            })
            .Catch(error => EngineLog.Error(error.Message))
            .Done();
    }

    /// <summary>
    /// Clears the current mode's spawner, the waiting copy and the live player. The static player
    /// reference is emptied too, so later code does not find a player that is gone.
    /// </summary>
    public void UnloadLevel()
    {
        GetPatternSpawner()?.Reset();
        DropPreparedPlayer();
        if (PlayerController.player is { } player)
        {
            if (!player.IsDestroyed) Destroy(player.SceneObject);
            PlayerController.player = null;
        }
    }

    public void SpawnPlayer(Transform spawn)
    {
        // The targets of the previous run are destroyed one frame later, and this is queued even
        // when no player can be spawned.
        Sequence.Create().AddFrameDelay(1).AddAction(DropTargets).Run();
        var template = GameManager.Instance?.playerTemplate;
        if (template is null)
        {
            EngineLog.Error($"{this}: the hub has no player template");
            DropPreparedPlayer();
            return;
        }
        var prepared = preparedPlayer;
        // The fields are emptied before the copy is used. Otherwise PreparePlayer or
        // DropPreparedPlayer could later take the live player for a copy still waiting.
        preparedPlayer = null;
        var (found, finish) = (levelTargets, levelFinish);
        levelTargets = null;
        levelFinish = null;
        // The copy serves only if it is alive, was made from the template the hub has now, and
        // that template is active. Switching on the copy of an inactive template would differ from
        // instantiating it, so every other case drops the copy and instantiates afresh.
        if (prepared is null || prepared.IsDestroyed || preparedFrom != template.SceneObject || !template.SceneObject.ActiveSelf)
        {
            if (prepared is { IsDestroyed: false }) Destroy(prepared);
            Instantiate(template.SceneObject, spawn.Position, Quaternion.Identity);
            return;
        }
        // The lookups must be handed over before SetActive, because waking is when the player
        // would search the scene for them.
        if (found is not null) prepared.GetComponent<PlayerController>()?.UseLevelLookups(found, finish);
        // As a new copy: it wakes where the template stands, then moves to the spawn point.
        prepared.SetActive(true);
        prepared.Transform.Position = spawn.Position;
        prepared.Transform.Rotation = Quaternion.Identity;
    }

    // Copying the player takes a good part of a frame; it is done while the level waits to spawn it.
    private void PreparePlayer()
    {
        PlayerController.PrepareSpawnEffects(GameManager.Instance?.playerTemplate);
        if (GameManager.Instance?.playerTemplate?.SceneObject is not { } template) return;
        // A live copy of the same template is reused, since nothing has woken or changed it yet.
        if (preparedPlayer is { IsDestroyed: false } && preparedFrom == template) return;
        DropPreparedPlayer();
        // Made inactive, so the player does not wake until SpawnPlayer switches it on.
        preparedPlayer = SceneObject.InstantiateInactive(template);
        preparedFrom = template;
    }

    // As the player searches the scene when it wakes; a level does not change what it finds.
    private void FindLevelLookups()
    {
        levelTargets = SceneObject.FindObjectsOfType<Target>();
        levelFinish = SceneObject.FindObjectOfType<FinishScript>();
    }

    private void DropPreparedPlayer()
    {
        if (preparedPlayer is { IsDestroyed: false } prepared) Destroy(prepared);
        preparedPlayer = null;
        // The lookups belong to the level being dropped, so they go with the copy.
        levelTargets = null;
        levelFinish = null;
    }

    public void LoadNextLevel()
    {
        void FollowUp()
        {
            UnloadLevel();
            SubLoadLevel(gameMode);
        }

        // A missing hub or ads manager throws on the forced access below, and the catch turns that
        // into going straight to the next level.
        try
        {
            // Whatever the display answers, or if it fails, the next level follows once.
            GameManager.Instance!.adsManagerOld!.ShowEndGameDisplay()
                .Catch(_ => false)
                .Then(_ => FollowUp())
                .Done();
        }
        catch (Exception)
        {
            FollowUp();
        }
    }

    // Levels below 2 are saved as 1.
    public void SetLevel(GameMode mode, int level)
    {
        var record = Mode(mode);
        if (record is null)
        {
            EngineLog.Error($"{this}: no record of the mode {mode} to save level {level} in");
            return;
        }
        record.SetCurrentLevel(level < 2 ? 1 : level);
        onChangeLevel();
    }

    public void SetMedals(int nb)
    {
        GameManager.Instance?.achievementManager?.SendMedalsAchievement(nb, true);
        onChangeLevel();
    }

    /// <summary>
    /// The point number has no effect when hiding, so 0 is as good as any.
    /// </summary>
    public void HideSpawnPoints() => SetupSpawnPoints(0, false);

    // Shows the race spawn points (the player's own look on his point, the opponents' on the
    // others) or hides them; answers the countdown label of the player's point.
    public TextRenderer? SetupSpawnPoints(int playerSpawn, bool enable)
    {
        // Outside Race, or while a replay is being saved, nothing is shown or hidden and there is
        // no label.
        if (gameMode != GameMode.Race || RaceGhostsManager.Instance?.saver?.saveReplay == true) return null;
        TextRenderer? label = null;
        for (var point = 0; point <= LastSpawnPoint; point++)
        {
            var spawn = SceneObject.Find(SpawnObjectName(point));
            if (spawn is null) continue;
            if (!enable)
            {
                // Hiding switches off the whole spawn object, while showing switches on only the
                // matching child.
                spawn.SetActive(false);
                continue;
            }
            var isPlayers = point == playerSpawn;
            // With playerSpawn 2, "Spawn2" shows its PlayerSpawn child and the other points show
            // GhostSpawn. Points the level lacks are skipped.
            var shown = spawn.Transform.Find(isPlayers ? "PlayerSpawn" : "GhostSpawn");
            shown?.SceneObject.SetActive(true);
            if (isPlayers) label = shown?.Find("Canvas/CountText")?.SceneObject.GetComponent<TextRenderer>();
        }
        return label;
    }

    public void onChangeLevel()
    {
        if (GameManager.Instance is not { } hub) return;
        hub.colorChanger?.SetLevelColor(-1, false);
        // Inactive labels are included, so a menu that is closed now shows the right number when
        // it opens.
        foreach (var label in SceneObject.FindObjectsOfType<LevelNumberTextInit>(includeInactive: true)) label.UpdateText();
        hub.uiManager?.UpdateChallengeUI();
        hub.uiManager?.UpdateRaceUI();
    }

    private void OnLevelBuilt(GameMode mode, int spawnPoint)
    {
        cameraBoundariesSetter?.SetCameraBoundaries();
        var label = SetupSpawnPoints(spawnPoint, true);
        // Race point 3 gives "Spawn3"; point 0 and the other modes give plain "Spawn". It has to
        // be set before the player wakes, as the player reads it then.
        currentSpawnName = mode == GameMode.Race && spawnPoint != 0 ? SpawnObjectName(spawnPoint) : SpawnName;
        var spawn = SceneObject.Find(currentSpawnName);
        if (spawn is null)
        {
            EngineLog.Error($"{this}: the level has no spawn point '{currentSpawnName}'");
            return;
        }
        var follow = Follow;
        follow?.MoveInstantlyTo(Vector2.Zero);
        // The spawn point becomes the camera's only target until Go removes it.
        follow?.RemoveAllTargets();
        follow?.AddTarget(spawn.Transform, 1f, 1f, 0f, Vector2.Zero);
        var position = spawn.Transform.Position;
        if (mode == GameMode.Race) RaceGhostsManager.Instance?.SetupStartingUI(new Vector2(position.X, position.Y), label);
        // The copy comes before the lookups, because PreparePlayer may call DropPreparedPlayer,
        // which would clear them. The collection comes last, so it also covers what these two
        // steps allocate.
        PreparePlayer();
        FindLevelLookups();
        BuiltLevelCollection.Collect();

        void Go()
        {
            // The level may be unloaded during the delay or the countdown. Its spawn point is then
            // destroyed, and no player may appear.
            if (spawn.IsDestroyed) return;
            Follow?.RemoveTarget(spawn.Transform);
            SpawnPlayer(spawn.Transform);
            if (Screens is not { } screens) return;
            screens.ResetProgressBar(true);
            screens.updateProgressBar = true;
        }

        Sequence.Create().AddDelay(PlayerSpawnDelay).AddAction(() =>
        {
            // In Race the countdown decides when Go runs; without a race manager the player spawns
            // at once.
            if (mode == GameMode.Race && RaceGhostsManager.Instance is { } race) race.StartRace(Go);
            else Go();
        }).Run();
    }

    private void ResetCamera()
    {
        var bounds = cameraBoundariesSetter?.bounds;
        // Switched back on for the new level, in case play left the bounds disabled.
        if (bounds is not null) bounds.Enabled = true;
        Screens?.ResetProgressBar(false);
        var follow = Follow;
        follow?.MoveInstantlyTo(Vector2.Zero);
        follow?.RemoveAllTargets();
    }

    private void FillPatternManagers()
    {
        var modes = Modes;
        patternManagers = new Dictionary<GameMode, PatternSpawnerManager>();
        if (modes is null) return;
        foreach (var (mode, record) in modes)
        {
            // A mode without a spawner gets no entry, so GetPatternSpawner answers null for it.
            if (record.patternSpawner is not null) patternManagers[mode] = record.patternSpawner;
        }
    }

    private void DropTargets()
    {
        if (targets.Count == 0) return;
        foreach (var target in targets)
        {
            // Entries whose target is unset or already destroyed are passed over, and the list is
            // then replaced as a whole.
            if (target.target is { } placed && !placed.SceneObject.IsDestroyed) Destroy(placed.SceneObject);
        }
        targets = new List<CameraTarget>();
    }

    private ModeEnabler? Mode(GameMode mode) => Modes?.GetValueOrDefault(mode);

    // The mode table sits on this same object.
    private Dictionary<GameMode, ModeEnabler>? Modes => GetComponent<ModeManager>()?.unlockModes;

    /// <summary>
    /// Points 0 to 4 come from the prepared names; any other number is joined on the spot, so 7
    /// gives "Spawn7".
    /// </summary>
    private static string SpawnObjectName(int point) => point is >= 0 and <= LastSpawnPoint ? SpawnObjectNames[point] : SpawnName + point;

    // "Spawn", "Spawn1" ... "Spawn4": named once, as hiding them mid-race looks each one up.
    private static readonly string[] SpawnObjectNames = Enumerable.Range(0, LastSpawnPoint + 1).Select(static point => point == 0 ? SpawnName : SpawnName + point).ToArray();
}
