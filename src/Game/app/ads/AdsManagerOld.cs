using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.MetaGame.Rating;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Sequences;

// The game's ad flow: it starts the ad facade, decides what shows between two levels (the rate
// prompt, or nothing: the game shows no interstitial), runs every rewarded ad of the game behind the
// loading screen and a waiting pop-up, and opens the consent pop-up again from the settings.
public sealed class AdsManagerOld : Component
{
    public const string numberOfGamesFinishedKey = "nubmerOfGamesFinishedKey";
    public const string RateLocation = "EndGame";
    public const float RateAnsweredDelay = 1.5f;

    public string rateTitle = "Like Quillo?";
    public string rateMessage = "Please take a second to rate the app on the store!";
    public int nbOfGamesToShowRate = 10;
    public DisplayType[] displays = [DisplayType.None];
    public SceneObject? AdsTimePopup;
    public float AdsTimePopupDelay = 0.5f;
    public Promise<bool>? tmpPromise;

    // A rewarded ad on screen covers the waiting pop-up, as a phone's ad covers the game.
    private bool rewardedOnScreen;

    protected override void OnCreated()
    {
        var facade = MonetizationManager.Instance;
        facade.RewardedStarted += OnRewardedStarted;
        facade.RewardedClosed += OnRewardedClosed;
        facade.Init();
    }

    protected override void OnDestroyed()
    {
        var facade = MonetizationManager.Instance;
        facade.RewardedStarted -= OnRewardedStarted;
        facade.RewardedClosed -= OnRewardedClosed;
    }

    public Promise<bool> ShowEndGameDisplay()
    {
        var finished = FinishedGames();
        var type = GetDisplayType(finished);
        DataCache.CacheValue(numberOfGamesFinishedKey, finished + 1, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        if (type == DisplayType.None) return Promise<bool>.Resolved(false);
        if (type != DisplayType.PopupRate) return Promise<bool>.Resolved(false);
        var shown = new Promise<bool>();
        ShowRatePopup(flag => shown.Resolve(flag), force: true);
        return shown;
    }

    // Interstitial whenever one could show, which then shows nothing; else the table's entry, the
    // last one serving for every later game.
    public DisplayType GetDisplayType(int nbGames)
    {
        if (Time.RealtimeSinceStartup >= MonetizationConfig.Instance.Ads.MinimumTime && MonetizationManager.Instance.IsInterstitialReady) return DisplayType.Interstitial;
        if (displays.Length == 0)
        {
            EngineLog.Error($"{this}: the display table is empty; nothing shows between games");
            return DisplayType.None;
        }
        return displays[Math.Clamp(nbGames, 0, displays.Length - 1)];
    }

    // Unless forced, only at Normal levels that are multiples of the period, above the first one.
    public void ShowRatePopup(Action<bool>? callback, bool force)
    {
        var level = NormalLevel();
        if (!force && (level <= nbOfGamesToShowRate || nbOfGamesToShowRate <= 0 || level % nbOfGamesToShowRate != 0)) return;
        RatingPopUp.ShowRatePopUp(rateTitle, rateMessage, RateLocation)
            .Then(_ =>
            {
                GameManager.Instance?.analyticsManager?.ShowRatePopup();
                Sequence.Run(() => callback?.Invoke(true), RateAnsweredDelay);
            })
            .Catch(_ => callback?.Invoke(false));
    }

    public Promise<bool> ShowInterstitial() => Promise<bool>.Resolved(false);

    // Settles, never rejecting, once the ad's display has ended or failed; the reward itself comes
    // only through rewardedAction, before or after that moment.
    public Promise StartRewarded(string location, Action rewardedAction)
    {
        var wait = new Promise<bool>();
        tmpPromise = wait;
        ShowAdsTime(wait);
        var ended = new Promise();
        void EndWait()
        {
            if (tmpPromise == wait) tmpPromise = null;
            HideAdsTime();
            if (wait.State == PromiseState.Pending) wait.Resolve(false);
        }

        void Rewarded()
        {
            EndWait();
            rewardedAction();
        }

        MonetizationManager.Instance.DisplayRewarded(location, Rewarded, true)
            .Then(_ =>
            {
                EndWait();
                ended.Resolve();
            })
            .Catch(_ =>
            {
                EndWait();
                if (ended.State == PromiseState.Pending) ended.Resolve();
            });
        return ended;
    }

    public void ShowAdsTime(Promise<bool> promise)
    {
        if (promise.State != PromiseState.Pending) return;
        Sequence.Create().AddRealTimeDelay(AdsTimePopupDelay).AddAction(() =>
        {
            if (promise.State == PromiseState.Pending && !rewardedOnScreen) AdsTimePopup?.SetActive(true);
        }).Run();
    }

    // The ad itself goes on: a reward that still comes is still given.
    public void OnAdsTimeButtonClicked()
    {
        if (tmpPromise is { State: PromiseState.Pending } wait)
        {
            GameManager.Instance?.analyticsManager?.SendAdsTimeClick();
            wait.Resolve(false);
            HideAdsTime();
        }
        tmpPromise = null;
    }

    public void ShowGDPRPopup() => MonetizationManager.Instance.DisplayGDPR("settings");

    private void HideAdsTime() => AdsTimePopup?.SetActive(false);

    private void OnRewardedStarted() => rewardedOnScreen = true;

    private void OnRewardedClosed(string? error) => rewardedOnScreen = false;

    private static int FinishedGames() => DataCache.GetIntValue(numberOfGamesFinishedKey, 0);

    // The Normal mode's level, whatever mode was just played.
    private static int NormalLevel() =>
        GameManager.Instance?.modeManager?.unlockModes.GetValueOrDefault(LevelsManager.GameMode.Normal)?.GetCurrentLevel(false) ?? 0;
}
