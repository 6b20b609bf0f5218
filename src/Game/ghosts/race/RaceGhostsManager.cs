using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Revenbloom;
using Tolvar.Services.GameTools;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Sequences;
using Tolvar.Tools.Singletons;

// The race against recorded ghosts: one opponent on each spawn point but the player's, drawn from
// the ghost library by the player's medals, a "3", "2", "1", "GO" countdown, arrivals timed by each
// ghost's duration, and the player's place. In record mode it stays out of the way.
public sealed class RaceGhostsManager : SerializedSingleton<RaceGhostsManager>
{
    public const string CurrentRewardedMultiplierKey = "CurrentRewardedMultiplierKey";
    public const string DoubleMedalsLocation = "X2_MEDALS";
    public const string PlayerLine = "Me: ";
    public const float CountdownStep = 0.5f;
    public const float BounceScale = 1.2f;
    public const float BounceSeconds = 0.2f;
    // The ghost data of a race is read from the packaged files; past this many seconds of real time
    // the race starts with the opponents that arrived.
    public const float LoadingTimeout = 5f;
    private const string StoppedRaceKey = ".";

    public GhostSaver? saver;
    public int nbOpponents = 1;
    // Medals per place: entry k for place k + 1, the last entry for every later place.
    public List<int> medalsEarned = new();
    public int difficultiesWeightThreshold = 200;
    public List<Dictionary<GhostDifficulty, int>> difficultiesWeightList = new();
    // Medal multipliers offered after successive races.
    public List<int> rewardedMultipliers = new();

    [NonSerialized] public int level;
    [NonSerialized] public int playerSpawnPoint;
    [NonSerialized] public List<GhostSave> opponentsSaves = new();
    [NonSerialized] public List<string> opponentsIds = new();
    [NonSerialized] public bool loadedReplays;
    [NonSerialized] public bool racing;
    [NonSerialized] public int finished;
    [NonSerialized] public string currentRaceKey = StoppedRaceKey;
    [NonSerialized] public TextRenderer? countText;
    [NonSerialized] public bool CheckIfValidGhost;
    [NonSerialized] public string notValidGhostsRecordedText = "";
    // The racers' skins in finishing order; an opponent whose skin the shop lacks shows its id.
    [NonSerialized] public List<Skin> podium = new();

    // Each preparation counts up, so that a loading check of an earlier race gives up.
    private int preparation;
    // The level files of the race being prepared, read and parsed on workers, each with the promise
    // its ghosts wait on; and what ends the preparation once they are in.
    private readonly List<(Task<JSONObject?> Read, Promise<JSONObject?> File)> levelFileReads = new();
    private Action? endPreparation;
    private readonly StringBuilder finishList = new();
    // Made at "GO", so that an arrival builds no text: each opponent's line start, and the list as it
    // reads after each arrival when the ghosts arrive in the order of their durations before the player.
    private readonly List<string> finishNames = new();
    private readonly List<string> expectedFinishLists = new();
    // The opponents' replays loaded during the countdown, in the order of the opponents, each with
    // its id or none for a ghost that cannot be replayed; "GO" only starts them.
    private readonly List<(GhostSave Save, string? Id)> loadedAhead = new();
    // Set by stopping the race: a countdown left half-way loads nothing more ahead.
    private bool stopped;

    // The player's place; -1 from the start until he finishes.
    public int myRank { get; internal set; } = -1;

    private bool IsRecording => saver?.saveReplay == true;

    private static UIManager? Screens => GameManager.Instance?.uiManager;

    private static Phantra2D? Front => Phantra2D.Instance;

    protected override void OnCreated()
    {
        base.OnCreated();
        NormalizeWeightTables();
    }

    // Prepares the race on a level (index from 0): draws the player's spawn point, chooses one
    // opponent per other spawn point and fetches their ghost files. Answers the player's spawn point.
    public int Init(int level)
    {
        if (IsRecording) return saver!.spawnPointToSave;
        DropLoadedAhead();
        stopped = false;
        Front?.clearAllReplayingCache2D();
        loadedReplays = false;
        this.level = level;
        playerSpawnPoint = EngineRandom.Range(0, nbOpponents + 1);
        getOpponents();
        return playerSpawnPoint;
    }

    public void SetupStartingUI(Vector2 playerSpawnPosition, TextRenderer? text)
    {
        if (IsRecording) return;
        countText = text;
        if (text is not null) text.text = "3";
    }

    // Runs spawnPlayer once the ghosts are on the device and the countdown is over.
    public void StartRace(Action spawnPlayer)
    {
        if (IsRecording)
        {
            spawnPlayer();
            return;
        }
        // The countdown starts on its frame: ghost files still being read are waited for now.
        if (!loadedReplays) WaitForLevelFiles();
        if (!loadedReplays)
        {
            Sequence.Create().AddFrameDelay(1).AddAction(() => StartRace(spawnPlayer)).Run();
            return;
        }
        AnimateStartingUI(() => StartStep(spawnPlayer));
    }

    // The player controller's finish, once per level.
    public void PlayerFinished()
    {
        if (IsRecording || GameManager.Instance?.levelManager?.gameMode != LevelsManager.GameMode.Race) return;
        AddFinishLine(PlayerLine);
        myRank = finished;
        var selected = GameManager.Instance?.shopManager?.selected ?? new Skin();
        podium.Insert(Math.Clamp(myRank - 1, 0, podium.Count), selected);
        if (Screens?.levelClearedText is { } cleared) cleared.text = RaceRules.PlaceText(myRank);
    }

    // The end screen and going home stop the race; the podium and place stay for the end screen.
    public void StopRace()
    {
        if (Screens?.RacePlayerFinishedText is { } list)
        {
            list.text = "";
            list.SceneObject.SetActive(false);
            ShowFinishBoard(list, false);
        }
        racing = false;
        stopped = true;
        Front?.StopAllReplays();
        loadedAhead.Clear();
        currentRaceKey = StoppedRaceKey;
        opponentsSaves = new List<GhostSave>();
    }

    public int GetRewardedMultiplierIndex() => DataCache.GetIntValue(CurrentRewardedMultiplierKey, -1);

    public int GetRewardedMultiplier() => RaceRules.MultiplierAt(rewardedMultipliers, GetRewardedMultiplierIndex());

    public void IncrementRewardedMultiplier() => SaveMultiplierIndex(GetRewardedMultiplierIndex() + 1);

    public void ResetRewardedMultiplier() => SaveMultiplierIndex(-1);

    // The end screen's double-medals button, placed at t: for a rewarded ad, the place's medals
    // again times the offered multiplier, flown to the counter.
    public void x2Medals(Transform t)
    {
        var hub = GameManager.Instance;
        if (!MonetizationManager.Instance.IsRewardedReady || hub?.adsManagerOld is not { } ads) return;
        ads.StartRewarded(DoubleMedalsLocation, () => GiveDoubleMedals(t)).Catch(error => EngineLog.Warning("Double medals: " + error.Message)).Done();
    }

    // The weight table of the player's medal count.
    public Dictionary<GhostDifficulty, int> GetWeightFromMedals()
    {
        var medals = GameManager.Instance?.achievementManager?.GetNbMedalsNoPromise() ?? 0;
        var (sub, index) = RaceRules.WeightTableIndex(medals, difficultiesWeightThreshold, difficultiesWeightList.Count);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "GetWeightFromMedals: sub: {0} - index: {1} - length: {2}", sub, index, difficultiesWeightList.Count));
        return index < difficultiesWeightList.Count ? difficultiesWeightList[index] : new Dictionary<GhostDifficulty, int>();
    }

    // A ghost's arrival, from its timer.
    public void OnFinish(string id)
    {
        if (!racing || GetSaveFromId(id) is not { } save) return;
        var index = opponentsIds.IndexOf(id);
        AddFinishLine(index < finishNames.Count ? finishNames[index] : save.skin?.name + ": ");
        if (finished == opponentsSaves.Count) PlayerController.player?.Finish(null, true);
    }

    public GhostSave? GetSaveFromId(string id)
    {
        var index = opponentsIds.IndexOf(id);
        return index >= 0 && index < opponentsSaves.Count ? opponentsSaves[index] : null;
    }

    // Every difficulty from Beginner to Pro gets a weight in every table (1 when missing or
    // negative), and Any none.
    public void NormalizeWeightTables()
    {
        difficultiesWeightList ??= new List<Dictionary<GhostDifficulty, int>>();
        foreach (var table in difficultiesWeightList)
        {
            for (var difficulty = GhostDifficulty.Beginner; difficulty <= GhostDifficulty.Pro; difficulty++)
            {
                if (!table.TryGetValue(difficulty, out var weight) || weight < 0) table[difficulty] = 1;
            }
            table.Remove(GhostDifficulty.Any);
        }
    }

    // The library report: which race level lacks which difficulty or spawn point.
    public bool CheckIfValidGhostsRecorded()
    {
        CheckIfValidGhost = true;
        var report = new StringBuilder();
        var levels = GameManager.Instance?.modeManager?.unlockModes.GetValueOrDefault(LevelsManager.GameMode.Race)?.LevelCount ?? 0;
        for (var raceLevel = 0; raceLevel < levels; raceLevel++) ReportLevel(raceLevel, report);
        notValidGhostsRecordedText = report.Length == 0 ? "Valid !" : report.ToString();
        return report.Length == 0;
    }

    public bool CheckIfValidGhostsRecordedFalse() => !CheckIfValidGhostsRecorded();

    private void getOpponents()
    {
        opponentsSaves = new List<GhostSave>();
        for (var point = 0; point <= nbOpponents; point++)
        {
            if (point == playerSpawnPoint) continue;
            var save = saver?.GetRandomSaveForRace(level, point, GhostDifficulty.Any);
            if (save is null)
            {
                // The race goes on without this opponent rather than waiting for it for ever.
                EngineLog.Error("Could not load save for level " + level + " at spawnpoint " + point);
                continue;
            }
            opponentsSaves.Add(save);
        }
        opponentsSaves.Sort();
        EngineLog.Debug(DrawnRaceLine());
        loadOpponentsReplays();
    }

    // Who races from where, for a developer who replays a race or checks the library's ghosts.
    private string DrawnRaceLine()
    {
        var line = new StringBuilder("Race level ").Append(level.ToString(CultureInfo.InvariantCulture)).Append(" (from 0)")
            .Append(": the player starts from spawn point ").Append(playerSpawnPoint.ToString(CultureInfo.InvariantCulture)).Append(", the ghosts");
        foreach (var save in opponentsSaves) line.Append(' ').Append(save.name).Append(" from ").Append(save.spawnPoint.ToString(CultureInfo.InvariantCulture));
        return line.ToString();
    }

    private void loadOpponentsReplays()
    {
        var expected = opponentsSaves.Count;
        var settled = 0;
        var current = ++preparation;
        var levelFiles = new Dictionary<string, Promise<JSONObject?>>();
        levelFileReads.Clear();
        foreach (var save in opponentsSaves)
        {
            if (!levelFiles.TryGetValue(save.path, out var levelFile))
            {
                levelFiles[save.path] = levelFile = new Promise<JSONObject?>();
                levelFileReads.Add((PackagedFiles.ReadObjectOnWorker(save.path), levelFile));
            }
            save.GetData(levelFile)
                .Then(bytes =>
                {
                    Front?.receiveReplay(save.name, bytes);
                    settled++;
                })
                .Catch(error =>
                {
                    EngineLog.Error("Could not fetch the ghost " + save.name + ": " + error.Message);
                    settled++;
                });
        }
        var giveUpAt = Time.RealtimeSinceStartup + LoadingTimeout;
        endPreparation = () =>
        {
            if (current != preparation || loadedReplays) return;
            if (settled < expected) EngineLog.Warning("Race: " + (expected - settled) + " ghosts did not arrive in time; the race starts without them");
            loadedReplays = true;
            foreach (var save in opponentsSaves) GhostDataHandler2D.ReadAhead(save.name);
            StartRoutine(BuildGhostsAhead(current, [.. opponentsSaves]));
        };
        var end = endPreparation;
        Sequence.Create().AddFrameDelay(1).WaitUntil(() =>
        {
            if (current == preparation) TakeLevelFiles(wait: false);
            return current != preparation || settled >= expected || Time.RealtimeSinceStartup >= giveUpAt;
        }).AddAction(end).Run();
    }

    // Hands each level file read on a worker to the ghosts waiting on it, on the main thread: those
    // read by now, or every one when the race is about to start and waits for them.
    private void TakeLevelFiles(bool wait)
    {
        var kept = 0;
        for (var i = 0; i < levelFileReads.Count; i++)
        {
            var (read, file) = levelFileReads[i];
            if (!read.IsCompleted && !wait)
            {
                levelFileReads[kept++] = levelFileReads[i];
                continue;
            }
            ((IAsyncResult)read).AsyncWaitHandle.WaitOne();
            if (read.IsCompletedSuccessfully) file.Resolve(read.Result);
            else file.Reject(read.Exception?.InnerException ?? new OperationCanceledException("the read of a ghost file was stopped"));
        }
        levelFileReads.RemoveRange(kept, levelFileReads.Count - kept);
    }

    private void WaitForLevelFiles()
    {
        TakeLevelFiles(wait: true);
        endPreparation?.Invoke();
    }

    // While the countdown runs, the ghost files are decoded on workers and the ghosts built one a
    // frame, so that "GO" only copies them instead of reading and building every ghost in its frame.
    // The finish dance of each opponent's skin is read too, a frame apart, for the podium to show.
    private IEnumerator BuildGhostsAhead(int current, List<GhostSave> saves)
    {
        foreach (var save in saves)
        {
            while (!GhostDataHandler2D.TryCacheReadAhead(save.name))
            {
                if (current != preparation || racing) yield break;
                yield return null;
            }
            yield return null;
            if (current != preparation || racing) yield break;
            GameManager.Instance?.shopManager?.GetSkinWithId(save.SkinId)?.GetFinishAnimatorController();
            yield return null;
            if (current != preparation || racing) yield break;
        }
        // Once every ghost is cached, as at "GO": each replay's copies are made after all the cached ghosts.
        foreach (var save in saves)
        {
            if (current != preparation || racing || stopped) yield break;
            loadedAhead.Add((save, TryLoadReplay(save)));
            yield return null;
        }
    }

    // "2", "1", "GO" half a second apart, each with a bounce of the spawn point, then the spawn points
    // go, unless another race has been prepared meanwhile: the player who left at "GO" and raced again
    // at once would lose the new race's spawn points, its player's among them.
    private void AnimateStartingUI(Action startStep)
    {
        var label = countText;
        if (label is { IsDestroyed: true }) return;
        var bounced = label?.Transform.Parent?.Parent;
        var current = preparation;
        Sequence.Create()
            .AddDelay(CountdownStep).AddAction(() => ShowCount(label, bounced, "2", null))
            .AddDelay(CountdownStep).AddAction(() => ShowCount(label, bounced, "1", null))
            .AddDelay(CountdownStep).AddAction(() => ShowCount(label, bounced, "GO", startStep))
            .AddDelay(CountdownStep).AddAction(() =>
            {
                if (current == preparation) GameManager.Instance?.levelManager?.HideSpawnPoints();
            })
            .Run();
    }

    // A label destroyed meanwhile (the level went away) stops the countdown and the start with it.
    private static void ShowCount(TextRenderer? label, Transform? bounced, string text, Action? then)
    {
        if (label is { IsDestroyed: true }) return;
        if (bounced is not null && !bounced.SceneObject.IsDestroyed) Bounce(bounced);
        if (label is not null) label.text = text;
        then?.Invoke();
    }

    private static void Bounce(Transform bounced)
    {
        var bounce = bounced.SceneObject.GetComponent<CountdownBounce>() ?? bounced.SceneObject.AddComponent<CountdownBounce>();
        bounce.Play(BounceScale, BounceSeconds);
    }

    // At "GO": the ghosts start, each with its arrival timer, and the player is spawned.
    private void StartStep(Action spawnPlayer)
    {
        podium = new List<Skin>();
        var raceKey = currentRaceKey = Time.ScaledTime.ToString("R", CultureInfo.InvariantCulture);
        myRank = -1;
        opponentsIds = new List<string>();
        LoadOpponents();
        var shop = GameManager.Instance?.shopManager;
        for (var i = 0; i < opponentsSaves.Count; i++)
        {
            var id = opponentsIds[i];
            Sequence.Create().AddDelay(opponentsSaves[i].duration).AddAction(() =>
            {
                if (currentRaceKey == raceKey) OnFinish(id);
            }).Run();
            Front?.startReplaying(id);
            var skinId = opponentsSaves[i].SkinId;
            podium.Add(shop?.GetSkinWithId(skinId) ?? new Skin { name = skinId });
        }
        finished = 0;
        finishList.Clear();
        PrepareFinishTexts();
        if (Screens?.RacePlayerFinishedText is { } list)
        {
            list.text = "";
            list.SceneObject.SetActive(true);
            ShowFinishBoard(list, false);
        }
        racing = true;
        spawnPlayer();
    }

    // An opponent whose ghost file cannot be replayed is left out, its save with it. The replays
    // loaded during the countdown are taken as they are; the others are loaded now.
    private void LoadOpponents()
    {
        var racingSaves = new List<GhostSave>();
        for (var i = 0; i < opponentsSaves.Count; i++)
        {
            var save = opponentsSaves[i];
            var id = i < loadedAhead.Count && loadedAhead[i].Save == save ? loadedAhead[i].Id : TryLoadReplay(save);
            if (id is null) continue;
            opponentsIds.Add(id);
            racingSaves.Add(save);
        }
        loadedAhead.Clear();
        opponentsSaves = racingSaves;
    }

    // The id of the ghost's new replay, hidden until started; none, logged, when it cannot be replayed.
    private static string? TryLoadReplay(GhostSave save)
    {
        try
        {
            return Front?.loadReplay(save.name) ?? throw new InvalidOperationException("no ghost front end is running");
        }
        catch (Exception exception)
        {
            EngineLog.Error("Race: the ghost " + save.name + " cannot be replayed and stays out of the race: " + exception.Message);
            return null;
        }
    }

    // Replays loaded ahead for a race that never started go with their ghost objects.
    private void DropLoadedAhead()
    {
        foreach (var (_, id) in loadedAhead)
        {
            if (id is not null && Front is { } front && front.isReplaying(id)) front.stopReplaying(id);
        }
        loadedAhead.Clear();
    }

    private void PrepareFinishTexts()
    {
        finishNames.Clear();
        expectedFinishLists.Clear();
        foreach (var save in opponentsSaves)
        {
            var name = save.skin?.name + ": ";
            finishNames.Add(name);
            AppendFinishLine(finishList, name, finishNames.Count);
            expectedFinishLists.Add(finishList.ToString());
        }
        finishList.Clear();
    }

    // A place is never negative, so no culture changes its digits.
    private static void AppendFinishLine(StringBuilder list, string who, int place) =>
        list.Append(who).Append(place).Append('\n');

    private void AddFinishLine(string who)
    {
        AppendFinishLine(finishList, who, finished + 1);
        finished++;
        if (Screens?.RacePlayerFinishedText is not { } list) return;
        var expected = finished <= expectedFinishLists.Count ? expectedFinishLists[finished - 1] : null;
        list.text = expected is not null && finishList.Equals(expected.AsSpan()) ? expected : finishList.ToString();
        ShowFinishBoard(list, true);
    }

    // The list sits on a board of the race screen, shown once someone has finished.
    private void ShowFinishBoard(UIText list, bool shown)
    {
        var board = list.Transform.Parent?.SceneObject;
        if (board is null || board == Screens?.inGameCanvas) return;
        board.SetActive(shown);
    }

    private static void SaveMultiplierIndex(int index) =>
        DataCache.CacheValue(CurrentRewardedMultiplierKey, index, -1, keepOnLogout: true);

    private void GiveDoubleMedals(Transform start)
    {
        var hub = GameManager.Instance;
        var achievements = hub?.achievementManager;
        if (achievements is null) return;
        achievements.GetNbMedals().Then(medals =>
        {
            var earned = RaceRules.DoubleMedalsReward(medalsEarned, myRank, GetRewardedMultiplier());
            ResetRewardedMultiplier();
            var animationDone = false;
            AnimateMedals(start, medals, earned, () => animationDone = true);
            achievements.SendMedalsAchievement(medals + earned, false)
                .Then(prizes => this.Wait(() => animationDone, () => PrizeGrant.Grant(prizes).Done()))
                .Catch(error => EngineLog.Error("Double medals: " + error.Message));
        }).Catch(error => EngineLog.Error("Double medals: " + error.Message));
    }

    private static void AnimateMedals(Transform start, int medals, int earned, Action shrinking)
    {
        var screens = Screens;
        if (screens?.nbMedalsImage is { } counter) screens.collectedMoneyAnimator?.Animate(start, counter.Transform, earned);
        Sequence.Create().AddDelay(1f).AddAction(() => Extensions.CountTo(medals, medals + earned, 0.5f, value =>
        {
            if (screens?.nbMedalsText is { } text) text.text = value.ToString(CultureInfo.InvariantCulture);
        }, () => Sequence.Create().AddDelay(0.2f).AddAction(() =>
        {
            shrinking();
            ShrinkButton(screens?.x2MedalsButton);
        }).Run())).Run();
    }

    private static void ShrinkButton(SceneObject? button)
    {
        if (button is null) return;
        Extensions.CountTo(1f, 0f, 1f, value =>
        {
            if (!button.IsDestroyed) button.Transform.LocalScale = new Vector3(value, value, value);
        }, () =>
        {
            if (button.IsDestroyed) return;
            button.SetActive(false);
            button.Transform.LocalScale = Vector3.One;
        }, Easings.EasingFunctions.BackEaseIn);
    }

    private void ReportLevel(int raceLevel, StringBuilder report)
    {
        var levelHeader = "Level " + raceLevel + ":\n";
        if (saver is null || !saver.saves.TryGetValue(raceLevel, out var byDifficulty))
        {
            report.Append("Level " + raceLevel + ": Missing\n");
            return;
        }
        var levelNamed = false;
        for (var difficulty = GhostDifficulty.Beginner; difficulty <= GhostDifficulty.Pro; difficulty++)
        {
            if (!byDifficulty.TryGetValue(difficulty, out var list))
            {
                if (!levelNamed) report.Append(levelHeader);
                levelNamed = true;
                report.Append("|-->" + difficulty + ": Missing\n");
                continue;
            }
            var difficultyNamed = false;
            for (var point = 0; point <= nbOpponents; point++)
            {
                if (list.Exists(save => save.spawnPoint == point)) continue;
                if (!levelNamed) report.Append(levelHeader);
                if (!difficultyNamed) report.Append("|--> " + difficulty + ":\n");
                levelNamed = difficultyNamed = true;
                report.Append("       |---> Spawn Point" + point + ": Missing\n");
            }
        }
    }
}
