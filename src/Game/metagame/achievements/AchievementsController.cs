using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Achievements;

// The player's side of the achievements: read them and set a value, claiming the prizes it earns.
// Until the claims come with the achievements service, a value is set and saved (as
// "ACHIEVEMENTS_" + id) and earns nothing.
public static class AchievementsController
{
    private const string CacheKeyPrefix = "ACHIEVEMENTS_";

    public static Promise<AchievementsCatalogue> GetAll(bool forceReset) => AchievementsCatalogue.Get(false, forceReset, false);

    // An id the catalogue lacks gets one forced reload before it is refused.
    public static Promise<Achievement> GetOne(string achievementId, bool forceReset)
    {
        return GetAll(forceReset).Then(catalogue =>
        {
            if (catalogue.Achievements.TryGetValue(achievementId, out var achievement))
            {
                TakeSavedValue(achievement);
                return Promise<Achievement>.Resolved(achievement);
            }
            if (!forceReset) return GetOne(achievementId, true);
            return Promise<Achievement>.Rejected(new InvalidOperationException("Achievement " + achievementId + " not found"));
        });
    }

    public static Promise<AchievementReward> SetUserValueAndClaim(string achievementId, int userValue, bool claimFromScratch)
    {
        return GetOne(achievementId, false).Then(achievement =>
        {
            SetValue(achievement, userValue);
            var list = new JSONArray();
            list.Add(achievement.ToJSON());
            DataCache.CacheJSONArray(CacheKeyPrefix + achievement.Id, list, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
            var error = new InvalidOperationException("No waiting reward for this achievement : " + achievement.Name);
            KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, error.Message);
            return Promise<AchievementReward>.Rejected(error);
        });
    }

    private static void TakeSavedValue(Achievement achievement)
    {
        if (DataCache.GetJSONArray(CacheKeyPrefix + achievement.Id)?[0] is JSONObject saved) SetValue(achievement, saved["user_value"]);
    }

    // Only the value changes: the rest of the achievement is kept as the catalogue has it.
    private static void SetValue(Achievement achievement, int value)
    {
        var json = new JSONObject();
        json.Add("user_value", value);
        achievement.Init(json, achievement.Id, false);
    }
}
