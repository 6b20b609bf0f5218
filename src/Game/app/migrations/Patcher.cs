using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;

// The one-shot migrations of data saved by earlier versions, run when the splash leaves: the Normal
// and Challenge progress reported again to their achievements (with the skins they pass), the
// unlocks of rewarded skins already owned sent again, and the saved Normal level moved from its old
// key. Each runs once per installation: it stores its flag when done.
public sealed class Patcher : Component
{
    public const string ShopPatchKey = "ShopAchievementLevelPatchKey3";
    public const string ShopChallengesPatchKey = "ShopChallengeAchievementLevelPatchKey3";
    public const string RewardedSkinsPatchKey = "PatchRewardedSkinsUnlockKey";
    public const string CurrentLevelPatchKey = "PatchCurrentLevelSaveKey";
    public const string OldLevelKey = "CurrentLoadedLevel";

    public Promise<bool> StartPatching()
    {
        PatchShop();
        PatchShopChallenges();
        PatchRewardedSkinsUnlock();
        PatchCurrentLevelSave();
        return Promise<bool>.Resolved(true);
    }

    public void PatchShop() => PatchAchievement(ShopPatchKey, LevelsManager.GameMode.Normal, (achievements, level) => achievements.SendLevelAchievement(level, true));

    public void PatchShopChallenges() => PatchAchievement(ShopChallengesPatchKey, LevelsManager.GameMode.Challenge, (achievements, level) => achievements.SendChallengeAchievement(level, true));

    // Waits for the skin list: without it (the shop has built none yet) the migration runs again at
    // the next start.
    public void PatchRewardedSkinsUnlock()
    {
        if (IsDone(RewardedSkinsPatchKey)) return;
        var hub = GameManager.Instance;
        if (hub?.shopManager?.skins is not { Count: > 0 } skins) return;
        MarkDone(RewardedSkinsPatchKey);
        foreach (var skin in skins)
        {
            if (skin.GetType() == SkinType.Rewarded && skin.product is { IsOwned: true } product) hub.analyticsManager?.SendUnlock(product);
        }
    }

    // Moves the level of the old key; a save without the old key, or whose new key is already further on,
    // keeps its level (a blind copy would put such a player back to level 1).
    public void PatchCurrentLevelSave()
    {
        if (IsDone(CurrentLevelPatchKey)) return;
        var newKey = LevelsManager.GameMode.Normal + "CurrentLevel";
        if (DataCache.HasDataKey(OldLevelKey))
        {
            var old = DataCache.GetValue(OldLevelKey, 0)?.AsInt ?? 0;
            var current = DataCache.GetValue(newKey, 0)?.AsInt ?? 0;
            if (old > current) DataCache.CacheValue(newKey, old, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
            EngineLog.Log("Patching: old (" + OldLevelKey + ": " + old + ") to new (" + newKey + ": " + Math.Max(old, current) + ")");
        }
        MarkDone(CurrentLevelPatchKey);
    }

    // A rejected report still stores the flag: the migration is not tried again.
    private void PatchAchievement(string flag, LevelsManager.GameMode mode, Func<AchievementManager, int, Promise<List<ShopProduct>>> report)
    {
        if (IsDone(flag)) return;
        var hub = GameManager.Instance;
        var record = hub?.modeManager?.unlockModes.GetValueOrDefault(mode);
        if (hub?.achievementManager is not { } achievements || record is null)
        {
            EngineLog.Warning($"Patching: no achievements or no {mode} mode to report to; tried again at the next start");
            return;
        }
        report(achievements, record.GetCurrentLevel(false))
            .Then(products => PrizeGrant.Grant(products).Then(() => MarkDone(flag)))
            .Catch(_ => MarkDone(flag))
            .Done();
    }

    private static bool IsDone(string flag) => DataCache.GetValue(flag, false)?.AsBool ?? false;

    private static void MarkDone(string flag) => DataCache.CacheValue(flag, true, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
}
