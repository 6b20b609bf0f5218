using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Sequences;
using GameMode = LevelsManager.GameMode;

// The end-of-level page: the next level of the mode is saved, the level goes away, the page shows
// the level count or the race podium with the medals flying to their counter, and the mode's
// progress goes to its achievement, whose prizes are granted and announced.
public sealed partial class UIManager
{
    private const string FinishedTitle = "WELL DONE!";
    private const string SkippedTitle = "SKIPPED";
    private const string PodiumBorderName = "BGBorder";
    private const string RowShowTrigger = "Show";
    private const int DanceRows = 3;
    private const int DefaultLevelBlock = 10;
    private const float HomeAfterUnlockSeconds = 1f;
    private const float CameraEaseSeconds = 0.5f;
    private const float MedalsFlyDelay = 2.5f;
    private const float CountStartDelay = 1f;
    private const float CountSeconds = 0.5f;
    private const float AfterCountDelay = 0.2f;

    public void ShowEndGame()
    {
        var levels = Hub?.levelManager;
        if (levels is null) return;
        var mode = levels.gameMode;
        var record = ModeOf(mode);
        record?.IncrementCurrentLevel();
        var race = RaceGhostsManager.Instance;
        var showsRace = mode == GameMode.Race && race is not null && race.saver?.saveReplay != true;
        // The page's half for this mode is chosen while the page is still hidden, so the other half's
        // components are not switched on with the page only to be switched off again at once.
        if (endGameCanvas is { ActiveInHierarchy: false }) ChooseEndHolder(showsRace);
        mainMenuCanvas?.SetActive(false);
        inGameCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        endGameCanvas?.SetActive(true);

        var next = record?.GetCurrentLevel(false) ?? 1;
        var finished = next - 1;
        SetText(endText, "Level " + Number(finished) + " / " + Number(LevelCountShown(mode, next)));
        // A skipped level ends without the player at the finish.
        SetText(endTitleText, PlayerController.player is { finished: true } ? FinishedTitle : SkippedTitle);
        ResetEndCamera();
        levels.UnloadLevel();
        ShowEndButtons();

        ChooseEndHolder(showsRace);
        if (showsRace) ShowPodium(race!);

        switch (mode)
        {
            case GameMode.Normal:
                ReportNormal(finished);
                break;
            case GameMode.Challenge:
                Report("Challenge Achievement: ", () => Hub?.achievementManager?.SendChallengeAchievement(finished, true));
                break;
            case GameMode.Race when race is not null:
                ShowRaceMedals(race);
                break;
        }
    }

    // What the finish and the end page reach for is made or found when a level starts, before the
    // level is built: the finish's confetti, and the pop-up manager, whose first look-up searches the
    // whole scene and logs what it found.
    private static void PrepareEndGame()
    {
        PlayerController.PrepareConfettis(Hub?.playerTemplate);
        _ = SkinPopupManager.Instance;
    }

    // Normal: the end of the block of levels the next one is in (N = 10: after level 9, 20); the
    // other modes: the number of Challenge levels.
    public int LevelCountShown(GameMode mode, int nextLevel)
    {
        if (mode != GameMode.Normal) return Hub?.levelManager?.nbChallengeLevels ?? 0;
        var block = Hub?.colorChanger?.NbLevelsToChange ?? DefaultLevelBlock;
        if (block <= 0) block = DefaultLevelBlock;
        return nextLevel + block - nextLevel % block;
    }

    // Medals of a place (from 0), the last entry past the table's end; none without a table.
    public static int MedalsAt(IReadOnlyList<int> medalsEarned, int index)
    {
        if (medalsEarned.Count == 0) return 0;
        return medalsEarned[Math.Clamp(index, 0, medalsEarned.Count - 1)];
    }

    private void ChooseEndHolder(bool showsRace)
    {
        raceEndGameHolder?.SetActive(showsRace);
        standardEndGameHolder?.SetActive(!showsRace);
    }

    private void ShowEndButtons()
    {
        crossPromoObj?.SetActive(false);
        middlePlayButton?.SetActive(true);
        shopButtonNoCrossPromo?.SetActive(true);
        rightPlayButton?.SetActive(false);
        shopButton?.SetActive(false);
    }

    // The zoom of the finish goes back, the boundaries ease back to where the first level had them,
    // and the camera returns to the origin. Nothing to reset before any player was made.
    private void ResetEndCamera()
    {
        var camera = PlayerController.camera;
        if (camera is null || camera.IsDestroyed) return;
        if (PlayerController.initialCameraZoom > 0f) camera.orthographicSize = PlayerController.initialCameraZoom;
        if (Hub?.levelManager?.cameraBoundariesSetter is { } setter)
        {
            Extensions.CountTo(setter.topBoundary, PlayerController.initialBoundary, CameraEaseSeconds, value =>
            {
                if (setter.IsDestroyed) return;
                setter.topBoundary = value;
                setter.botBoundary = -value;
            });
        }
        camera.GetComponent<CameraFollow>()?.MoveInstantlyTo(Vector2.Zero);
    }

    // A skin as the shop names it; a stand-in that carries only an id is named by the shop's skin of that id.
    private static string DisplayName(Skin skin) =>
        (skin.product is null ? Hub?.shopManager?.GetSkinWithId(skin.name) ?? skin : skin).DisplayName;

    private void ShowPodium(RaceGhostsManager race)
    {
        race.StopRace();
        var rows = Math.Min(race.podium.Count, RaceEndGameRankNames.Count);
        for (var i = 0; i < rows; i++)
        {
            if (RaceEndGameRankNames[i] is not { } name) continue;
            var isPlayer = i + 1 == race.myRank;
            var medals = MedalsAt(race.medalsEarned, i) * (isPlayer ? 2 : 1);
            var row = name.Transform.Parent;
            var border = row?.Find(PodiumBorderName)?.SceneObject;
            border?.SetActive(isPlayer);
            if (At(RaceEndGameRankNbMedalsTexts, i) is { } medalsText)
            {
                medalsText.text = Number(medals);
                medalsText.Color = isPlayer ? border?.GetComponent<UIImage>()?.Color ?? Color.White : Color.White;
            }
            var skin = race.podium[i];
            name.text = DisplayName(skin);
            if (row?.SceneObject.GetComponent<Quillo.Engine.Animation.Animator>() is not { } rowAnimator) continue;
            var delay = i < delayBetweenLinesAnimations.Count ? delayBetweenLinesAnimations[i] : 0f;
            Sequence.Create().AddDelay(delay).AddAction(() =>
            {
                if (!rowAnimator.IsDestroyed) rowAnimator.SetTrigger(RowShowTrigger);
            }).Run();
            if (i < DanceRows && At(RaceEndGameFinishDances, i) is { } dance && skin.GetFinishAnimatorController() is { } controller) dance.Controller = controller;
        }
    }

    // A Normal level that opens Challenge or Race takes the player back to the menu, where the
    // mode's button plays its unlock.
    private void ReportNormal(int finished)
    {
        var unlocksChallenge = ModeOf(GameMode.Challenge) is { } challenge && finished == challenge.levelToUnlock;
        var unlocksRace = ModeOf(GameMode.Race) is { } race && finished == race.levelToUnlock;
        if (unlocksChallenge) MarkChallengeUnlocked();
        if (unlocksRace) MarkRaceUnlocked();
        if (unlocksChallenge || unlocksRace)
        {
            middlePlayButton?.SetActive(false);
            rightPlayButton?.SetActive(false);
            shopButton?.SetActive(false);
            shopButtonNoCrossPromo?.SetActive(false);
            Sequence.Create().AddDelay(HomeAfterUnlockSeconds).AddAction(GoToHome).Run();
        }
        Report("Achievement: ", () => Hub?.achievementManager?.SendLevelAchievement(finished, true));
    }

    // The report and its prizes wait for the next frame: the page's first frame already builds the
    // page and takes the level down, and the player sees no difference of one frame.
    private static void Report(string warningPrefix, Func<Quillo.Engine.Async.Promise<List<ShopProduct>>?> report)
    {
        MainThreadExecutor.ExecuteInFrame(() => report()?.Then(PrizeGrant.Grant).Catch(error => EngineLog.Warning(warningPrefix + error.Message)).Done());
    }

    // The player's medals, doubled, fly from the player's podium row to the counter, which then
    // counts up; the prizes of the new total are granted once the count has ended.
    private void ShowRaceMedals(RaceGhostsManager race)
    {
        x2MedalsButton?.SetActive(true);
        var achievements = Hub?.achievementManager;
        if (achievements is null) return;
        achievements.GetNbMedals().Then(total =>
        {
            SetText(nbMedalsText, Number(total));
            var earned = MedalsAt(race.medalsEarned, race.myRank - 1) * 2;
            var run = new MedalCount();
            Sequence.Create()
                .AddDelay(MedalsFlyDelay)
                .AddAction(() => FlyMedals(race.myRank - 1, earned))
                .AddDelay(CountStartDelay)
                .AddAction(() => Extensions.CountTo(total, total + earned, CountSeconds, value => SetText(nbMedalsText, Number(value)),
                    () => Sequence.Create().AddDelay(AfterCountDelay).AddAction(() => run.isDone = true).Run()))
                .Run();
            // Reported in the next frame, as the other modes' reports are.
            MainThreadExecutor.ExecuteInFrame(() => achievements.SendMedalsAchievement(total + earned, true)
                .Then(products => this.Wait(() => run.isDone, () => PrizeGrant.Grant(products).Done()))
                .Catch(error => this.Wait(() => run.isDone, () => EngineLog.Warning("Race Medals: " + error.Message)))
                .Done());
        }).Catch(error => EngineLog.Warning("Race Medals: " + error.Message)).Done();
    }

    private void FlyMedals(int row, int earned)
    {
        var from = At(RaceEndGameRankNbMedalsImages, row);
        if (collectedMoneyAnimator is null || from is null || nbMedalsImage is null) return;
        collectedMoneyAnimator.Animate(from.Transform, nbMedalsImage.Transform, earned);
    }

    private static T? At<T>(List<T?> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;

    // One run's medal animation, so that a later run's count does not release this one's prizes.
    private sealed class MedalCount
    {
        public bool isDone;
    }
}
