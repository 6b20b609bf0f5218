using System.Globalization;
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Sequences;

// The screen switcher of the game scene. It holds the five pages (main menu, in game, pause, end
// of level, shop), starts a game in a mode, goes home, answers the back key, drives the level
// progress bar and the skip button, and shows the Challenge and Race buttons locked, new or
// finished. The play and the race write their texts and arrows through its widgets; the end of a
// level is in UIManager.EndGame.cs.
public sealed partial class UIManager : Component
{
    private const string FinishName = "Finish";
    private const string ForcedFinishName = "ForceFinish";
    private const string LockedLevelPrefix = "LEVEL ";

    public SceneObject? mainMenuCanvas;
    public SceneObject? inGameCanvas;
    public SceneObject? pauseCanvas;
    public SceneObject? endGameCanvas;
    public SceneObject? shopCanvas;
    public SceneObject? standardEndGameHolder;
    public SceneObject? raceEndGameHolder;
    public UIText? endText;
    // The end page's title: praise for a level finished, plain words for one skipped.
    public UIText? endTitleText;
    public UIText? levelClearedText;
    public UIImage? rightArrowImg;
    public UIImage? leftArrowImg;
    public UIImage? progressBar;
    public SceneObject? pauseButton;
    public List<SceneObject?> SettingsButtons = new();
    public SceneObject? ChallengeModeLocked;
    public SceneObject? ChallengeModeFinished;
    public SceneObject? ChallengeModeNewImg;
    public Animator? ChallengeModeUnlockAnimator;
    public UIText? ChallengeLockedLevelText;
    public UIText? ChallengeFinishedLevelText;
    public SceneObject? RaceModeLocked;
    public SceneObject? RaceModeNewImg;
    public Animator? RaceModeUnlockAnimator;
    public UIText? RaceLockedLevelText;
    public UIText? RacePlayerFinishedText;
    public List<UIText?> RaceEndGameRankNames = new();
    public List<UIText?> RaceEndGameRankNbMedalsTexts = new();
    public List<UIImage?> RaceEndGameRankNbMedalsImages = new();
    public List<Animator?> RaceEndGameFinishDances = new();
    public UIText? nbMedalsText;
    public UIImage? nbMedalsImage;
    public CollectedMoneyAnimator? collectedMoneyAnimator;
    public List<float> delayBetweenLinesAnimations = new();
    public SceneObject? x2MedalsButton;
    public Animator? skipButtonAnimator;
    public SceneObject? crossPromoObj;
    public UIImage? crossPromoVideoObj;
    public SceneObject? middlePlayButton;
    public SceneObject? rightPlayButton;
    public SceneObject? shopButton;
    public SceneObject? shopButtonNoCrossPromo;
    public string skipButtonShowKey = "Show";
    public bool updateProgressBar;

    // The progress bar's two ends for the level being played, from the spawn position to the
    // near edge of the finish.
    [NonSerialized] public Transform? playerTransform;
    [NonSerialized] public Transform? finishTransform;
    [NonSerialized] public float finishRendSizeX;
    [NonSerialized] public Vector2 spawnPos;
    [NonSerialized] public float posDiff;

    // A mode just opened keeps its unlock animation through the menu's own refresh, which would
    // otherwise switch it off before the player sees it.
    private bool isChallengeUnlockShowing;
    private bool isRaceUnlockShowing;

    private static GameManager? Hub => GameManager.Instance;

    private static ModeEnabler? ModeOf(LevelsManager.GameMode mode) => Hub?.modeManager?.unlockModes.GetValueOrDefault(mode);

    // Every page but the shop starts switched off; the splash opens the main menu when it goes.
    protected override void OnCreated()
    {
        mainMenuCanvas?.SetActive(false);
        inGameCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        endGameCanvas?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        FollowProgress();
        if (UIPointer.BackReleased) Back();
    }

    public void StartGame(LevelsManager.GameMode mode)
    {
        var levels = Hub?.levelManager;
        levels?.SetMode(mode);
        inGameCanvas?.SetActive(true);
        endGameCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(false);
        shopCanvas?.SetActive(false);
        PrepareEndGame();
        levels?.SubLoadLevel(mode);
    }

    public void GoToShop()
    {
        shopCanvas?.SetActive(true);
        inGameCanvas?.SetActive(false);
        endGameCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(false);
    }

    public void GoToHome()
    {
        shopCanvas?.SetActive(false);
        inGameCanvas?.SetActive(false);
        endGameCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
        Hub?.GoHome();
    }

    // The device's back key: the topmost pop-up or dialog first (BackKeyTarget), then pause and
    // resume in game, home from the end and shop pages, and out of the game from the main menu only.
    public void Back()
    {
        if (BackKeyTarget.TakeBack()) return;
        if (IsShown(inGameCanvas))
        {
            TogglePause();
            return;
        }
        if (IsShown(endGameCanvas))
        {
            var ads = Hub?.adsManagerOld;
            if (ads is null)
            {
                ShowMainMenuOnly();
                return;
            }
            ads.ShowEndGameDisplay().Finally(ShowMainMenuOnly).Catch(_ => false).Done();
            return;
        }
        if (IsShown(shopCanvas))
        {
            ShowMainMenuOnly();
            return;
        }
        if (IsShown(mainMenuCanvas)) AppInfo.Quit();
    }

    // The pause page and the pause button swap places; the game stops (time scale 0, no physics) while paused.
    public void TogglePause()
    {
        if (IsShown(pauseCanvas))
        {
            Hub?.UnPause();
            pauseCanvas!.SetActive(false);
            pauseButton?.SetActive(true);
            return;
        }
        Hub?.Pause();
        pauseCanvas?.SetActive(true);
        pauseButton?.SetActive(false);
    }

    public void ShowMainMenuOnly()
    {
        inGameCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        endGameCanvas?.SetActive(false);
        shopCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
    }

    public void ResetProgressBar(bool resetVars)
    {
        if (progressBar is not null) progressBar.FillAmount = 0f;
        if (!resetVars) return;
        var player = PlayerController.player;
        if (player is null || player.IsDestroyed) return;
        playerTransform = player.Transform;
        var finish = SceneObject.Find(FinishName) ?? SceneObject.Find(ForcedFinishName);
        finishTransform = finish?.Transform;
        var sprite = finish?.GetComponent<SpriteRenderer>();
        finishRendSizeX = sprite is null ? 0f : sprite.DrawnSize.X * Math.Abs(finish!.Transform.LossyScale.X) / 2f;
        spawnPos = player.startingPos;
        posDiff = (finishTransform?.Position.X ?? 0f) - finishRendSizeX - spawnPos.X;
    }

    // A finish at or behind the start has no distance to divide by: the bar then stays empty.
    public float GetPercentageOfProgressBar()
    {
        if (playerTransform is null || posDiff <= 0f) return 0f;
        return Math.Clamp((playerTransform.Position.X - spawnPos.X) / posDiff, 0f, 1f);
    }

    public void ShowSkipButton() => skipButtonAnimator?.SetBool(skipButtonShowKey, true);

    public void HideSkipButton() => skipButtonAnimator?.SetBool(skipButtonShowKey, false);

    // After the skip button's own animation: it shows again, raised once the player has died often enough.
    public void RestoreSkipButton()
    {
        if (skipButtonAnimator is null || skipButtonAnimator.IsDestroyed || skipButtonAnimator.SceneObject.IsDestroyed) return;
        var player = PlayerController.player;
        if (player is null || player.IsDestroyed) return;
        skipButtonAnimator.SceneObject.SetActive(true);
        if (player.deathCount < player.nbOfDeathBeforeSkip) return;
        Sequence.Create().AddFrameDelay(1).AddAction(ShowSkipButton).Run();
    }

    public void ToggleSettingsButtons()
    {
        foreach (var button in SettingsButtons)
        {
            if (button is { IsDestroyed: false }) button.SetActive(!button.ActiveSelf);
        }
    }

    public void UpdateChallengeUI()
    {
        var challenge = ModeOf(LevelsManager.GameMode.Challenge);
        if (challenge is null) return;
        if (!challenge.isUnlocked()) SetChallengeLocked(true);
        else if (challenge.isFinished()) SetChallengeFinished();
        else MarkChallengeNew();
    }

    public void SetChallengeLocked(bool locked)
    {
        if (locked || !isChallengeUnlockShowing) SetEnabled(ChallengeModeUnlockAnimator, false);
        if (locked) ChallengeModeNewImg?.SetActive(false);
        ChallengeModeLocked?.SetActive(locked);
        ChallengeModeFinished?.SetActive(false);
        SetText(ChallengeLockedLevelText, LockedLevelPrefix + Number(ModeOf(LevelsManager.GameMode.Challenge)?.levelToUnlock ?? 0));
    }

    public void SetChallengeFinished()
    {
        SetEnabled(ChallengeModeUnlockAnimator, false);
        ChallengeModeNewImg?.SetActive(false);
        ChallengeModeLocked?.SetActive(false);
        ChallengeModeFinished?.SetActive(true);
        var count = Number(Hub?.levelManager?.nbChallengeLevels ?? 0);
        SetText(ChallengeFinishedLevelText, count + " / " + count);
    }

    // An unlocked mode never shows its lock, also once its first level is behind it; the new
    // marker stays while that first level is still to play.
    public void MarkChallengeNew()
    {
        SetChallengeLocked(false);
        ChallengeModeNewImg?.SetActive((ModeOf(LevelsManager.GameMode.Challenge)?.GetCurrentLevel(false) ?? 1) < 2);
    }

    public void MarkChallengeUnlocked()
    {
        isChallengeUnlockShowing = true;
        SetEnabled(ChallengeModeUnlockAnimator, true);
    }

    // The Race button has no finished state.
    public void UpdateRaceUI()
    {
        var race = ModeOf(LevelsManager.GameMode.Race);
        if (race is null) return;
        if (race.isUnlocked()) MarkRaceNew();
        else SetRaceLocked(true);
    }

    public void SetRaceLocked(bool locked)
    {
        if (locked || !isRaceUnlockShowing) SetEnabled(RaceModeUnlockAnimator, false);
        if (locked) RaceModeNewImg?.SetActive(false);
        RaceModeLocked?.SetActive(locked);
        SetText(RaceLockedLevelText, LockedLevelPrefix + Number(ModeOf(LevelsManager.GameMode.Race)?.levelToUnlock ?? 0));
    }

    public void MarkRaceNew()
    {
        SetRaceLocked(false);
        RaceModeNewImg?.SetActive((ModeOf(LevelsManager.GameMode.Race)?.GetCurrentLevel(false) ?? 1) < 2);
    }

    public void MarkRaceUnlocked()
    {
        isRaceUnlockShowing = true;
        SetEnabled(RaceModeUnlockAnimator, true);
    }

    // The bar never goes back when the player swings towards the start.
    private void FollowProgress()
    {
        if (!updateProgressBar || progressBar is null || !IsShown(inGameCanvas) || playerTransform is null || finishTransform is null) return;
        if (playerTransform.SceneObject.IsDestroyed || finishTransform.SceneObject.IsDestroyed) return;
        progressBar.FillAmount = Math.Max(progressBar.FillAmount, GetPercentageOfProgressBar());
    }

    private static bool IsShown(SceneObject? page) => page is { IsDestroyed: false, ActiveInHierarchy: true };

    // The unlock animators go once they have played (ChallengeButtonAnimatorDisabler).
    private static void SetEnabled(Animator? animator, bool enabled)
    {
        if (animator is { IsDestroyed: false }) animator.Enabled = enabled;
    }

    private static void SetText(UIText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
