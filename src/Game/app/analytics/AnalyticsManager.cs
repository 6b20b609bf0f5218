using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.Shop;

// The game's own analytics: the SDK's level funnel fed with the game's modes, levels and skins, and
// short game-play events whose names carry their subject after a colon. Normal and Race levels above
// 200 are reported only every fiftieth level.
public sealed class AnalyticsManager : Component
{
    private const string DefaultSkin = "basic";

    public void SendStart()
    {
        if (!checkSendLevel()) return;
        HyperCasualGameEvents.StartGame(GetModeSuffix(), CurrentLevel(), SelectedSkinId(), null);
    }

    // score: the progress bar's fill when the player died.
    public void SendRespawn(float score)
    {
        if (!checkSendLevel()) return;
        var patterns = GameManager.Instance?.levelManager?.GetPatternSpawner()?.SpawnedPatterns;
        if (patterns is null || patterns.Count == 0) return;
        var mode = GetModeSuffix();
        var deathItem = mode == "challenge" ? "Challenge" + CurrentLevel() : patterns[patterns.Count > 1 ? 1 : 0].SceneObject.Name;
        var completion = (int)(ProgressFill() * 100f);
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.FAIL, score, deathItem, completion, null);
    }

    // pos: the race place (from 1), or -1 outside a race.
    public void SendEnd(bool withSkip, int pos)
    {
        if (!checkSendLevel()) return;
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.COMPLETE, 1, withSkip ? "Rewarded" : "Yourself", 100, null);
        if (pos > 0 && CurrentMode() == LevelsManager.GameMode.Race) SendGamePlay("RACE_RANK:" + pos);
    }

    public void SendUnlock(ShopProduct product) => SendGamePlay("UNLOCK:" + product.ProductId.ToUpperInvariant());

    public void SendSelect(ShopProduct product) => SendGamePlay("SELECT:" + product.ProductId.ToUpperInvariant());

    // The skin's product id as it is. Nothing in the game opens the offer that sends it.
    public void SendShowRewardedPopup(Skin skin) => SendGamePlay("ShowRewardedPopup:" + skin.product?.ProductId);

    public void SendReachability() => SendGamePlay("REACHABILITY:" + DeviceInfo.InternetReachability);

    public void SendAdsTimeClick() => SendGamePlay("AdsTimeButtonClicked");

    public void ShowRatePopup() => SendGamePlay("RATE_POPUP");

    // Every Challenge level; Normal and Race levels up to 200, then every fiftieth.
    public bool checkSendLevel()
    {
        if (CurrentMode() == LevelsManager.GameMode.Challenge) return true;
        var level = CurrentLevel();
        return level <= 200 || level % 50 == 0;
    }

    public string GetModeSuffix() => CurrentMode() switch
    {
        LevelsManager.GameMode.Normal => "stage",
        LevelsManager.GameMode.Challenge => "challenge",
        _ => "race",
    };

    private static void SendGamePlay(string name) => AnalyticsCenter.SendGamePlayEvent(name, 1, null);

    private static LevelsManager.GameMode CurrentMode() => GameManager.Instance?.levelManager?.gameMode ?? LevelsManager.GameMode.Normal;

    private static int CurrentLevel()
    {
        var record = GameManager.Instance?.modeManager?.unlockModes.GetValueOrDefault(CurrentMode());
        return record?.GetCurrentLevel(false) ?? 1;
    }

    private static float ProgressFill() => GameManager.Instance?.uiManager?.progressBar?.FillAmount ?? 0f;

    // The selected skin's product id in lower case; "basic" with no skin selected or no product behind it.
    private static string SelectedSkinId()
    {
        var productId = GameManager.Instance?.shopManager?.selected?.product?.ProductId;
        return string.IsNullOrEmpty(productId) ? DefaultSkin : productId.ToLowerInvariant();
    }
}
