using Quillo.Engine.Animation;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// The screen switcher of the game scene: starts a game in a mode, goes home, shows the end of a
// level, and holds the widgets that the play writes to. The main menu and the end-of-level page
// are not made yet, so their buttons and counters are not shown.
public sealed class UIManager : Component
{
    private const string FinishName = "Finish";
    private const string ForcedFinishName = "ForceFinish";

    public SceneObject? mainMenuCanvas;
    public SceneObject? inGameCanvas;
    public SceneObject? pauseCanvas;
    public SceneObject? endGameCanvas;
    public SceneObject? shopCanvas;
    public UIText? levelClearedText;
    public UIImage? rightArrowImg;
    public UIImage? leftArrowImg;
    public UIImage? progressBar;
    public SceneObject? pauseButton;
    public UIText? RacePlayerFinishedText;
    public UIText? nbMedalsText;
    public UIImage? nbMedalsImage;
    public SceneObject? x2MedalsButton;
    public CollectedMoneyAnimator? collectedMoneyAnimator;
    public Animator? skipButtonAnimator;
    public string skipButtonShowKey = "Show";
    public bool updateProgressBar;

    // The bar's bounds for the level being played: from the spawn position to the finish.
    [NonSerialized] public Transform? progressPlayer;
    [NonSerialized] public Transform? progressFinish;
    [NonSerialized] public float progressStartX;

    public void StartGame(LevelsManager.GameMode mode)
    {
        var levels = GameManager.Instance?.levelManager;
        levels?.SetMode(mode);
        inGameCanvas?.SetActive(true);
        endGameCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(false);
        shopCanvas?.SetActive(false);
        levels?.SubLoadLevel(mode);
    }

    public void GoToHome()
    {
        shopCanvas?.SetActive(false);
        inGameCanvas?.SetActive(false);
        endGameCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
        GameManager.Instance?.GoHome();
    }

    // The end of a level: the race stops, the mode's next level is saved and the level goes away.
    public void ShowEndGame()
    {
        var hub = GameManager.Instance;
        var levels = hub?.levelManager;
        if (levels is null) return;
        var race = levels.gameMode == LevelsManager.GameMode.Race ? RaceGhostsManager.Instance : null;
        if (race is not null && race.saver?.saveReplay != true) race.StopRace();
        hub!.modeManager?.unlockModes.GetValueOrDefault(levels.gameMode)?.IncrementCurrentLevel();
        levels.UnloadLevel();
        inGameCanvas?.SetActive(false);
        endGameCanvas?.SetActive(true);
    }

    public void ResetProgressBar(bool resetVars)
    {
        if (progressBar is not null) progressBar.FillAmount = 0f;
        if (!resetVars) return;
        var player = PlayerController.player;
        if (player is null) return;
        progressPlayer = player.Transform;
        progressFinish = (SceneObject.Find(FinishName) ?? SceneObject.Find(ForcedFinishName))?.Transform;
        progressStartX = player.startingPos.X;
    }

    // The mode buttons live on the main menu, which has none yet.
    public void UpdateChallengeUI()
    {
    }

    public void UpdateRaceUI()
    {
    }

    public void ShowSkipButton() => skipButtonAnimator?.SetBool(skipButtonShowKey, true);

    public void HideSkipButton() => skipButtonAnimator?.SetBool(skipButtonShowKey, false);
}
