/*
 * Turns a value change or a claim token into shop prizes. An id is resolved through GetOne to an
 * achievement of the shared catalogue, which takes the new value and returns the thresholds to
 * reward. AchievementClaim then clears their tokens and remembers the earlier value, and Unlock
 * passes the prizes to the shop, announcing them on success or restoring the claims on failure.
 * The order matters: the old value is read before the update, and the achievement is saved again
 * after a claim is built, because building it changes the thresholds.
 */
using System.Text.Json;
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Achievements;

// The player's achievements: values set or increased, and the prizes of the thresholds a new value
// crosses added to the player's shop products. Every operation works on the local records, saves them
// and resolves from that; the backend is told beside it without waiting, and its answer, when one
// comes, is merged in.
public static partial class AchievementsController
{
    public const string NoWaitingReward = "No waiting reward for this achievement : ";
    public const string NoRewardAvailable = "No reward available";
    public const string UnlockedEvent = "achievement unlocked";
    public const string NotRecommended = "This feature should not be used for the moment !";

    private const string SendRoute = "/achievements/send";
    private const string SendMultipleRoute = "/achievements/send/multiple";
    private const string ClaimRoute = "/achievements/claim";
    private const string SendClaimRoute = "/achievements/send/claim";
    private const string SendClaimMultipleRoute = "/achievements/send/claim/multiple";

    /// <summary>
    /// Has to run before any other read: once the catalogue instance is set, an unforced Get
    /// returns it at once and the merge with the packaged catalogue is skipped.
    /// </summary>
    public static Promise<AchievementsCatalogue> Init() => AchievementsCatalogue.Get(false, false, true);

    public static Promise<AchievementsCatalogue> GetAll(bool forceReset = false) => AchievementsCatalogue.Get(false, forceReset, false);

    // An id the catalogue lacks is looked for once more in a forced reload.
    public static Promise<Achievement> GetOne(string achievementId, bool forceReset = false)
    {
        return AchievementsCatalogue.Get(false, forceReset, false).Then(catalogue =>
        {
            if (catalogue.Achievements.TryGetValue(achievementId, out var achievement)) return Promise<Achievement>.Resolved(achievement);
            // The second call passes true, so the recursion ends after one reload. That reload
            // installs a new catalogue instance, so achievements obtained earlier may no longer be
            // the shared ones.
            if (!forceReset) return GetOne(achievementId, true);
            return Promise<Achievement>.Rejected(new KeyNotFoundException("Achievement " + achievementId + " not found"));
        });
    }

    public static Promise<bool> SetUserValue(string achievementId, int userValue) => SendUserValue(achievementId, userValue, false);

    public static Promise<bool> IncrementUserValue(string achievementId, int userValue) => SendUserValue(achievementId, userValue, true);

    // Hands nothing out: the prizes of the crossed thresholds wait for claim tokens from the backend.
    public static Promise<bool> SendUserValue(string achievementId, int userValue, bool isIncrement)
    {
        // Reports the raw argument with its increment flag, before the id is looked up, whereas
        // SendUserValueAndClaim reports the value held after the update.
        var parameters = new JSONObject();
        parameters.Add("key", achievementId);
        parameters.Add("value", userValue);
        parameters.Add("increment", isIncrement);
        Report(SendRoute, parameters, answer => ApplySendAnswer(achievementId, answer));
        return GetOne(achievementId, false).Then(achievement => achievement.UpdateUserValueAndCheckReward(userValue, isIncrement).Then(hasReward =>
        {
            achievement.Save(false);
            return Promise<bool>.Resolved(hasReward);
        }));
    }

    public static Promise<bool> SetMultipleUserValues(Dictionary<string, int> values)
    {
        // Posts directly instead of going through Report, so the answer is only logged and never
        // merged into the local records.
        KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, NotRecommended);
        RequestHandler.Post(SendMultipleRoute, ValuesParameters(values), true, null)
            .Then(response => KerrowLog.Log(KerrowLog.LogSource.Achievements, SendMultipleRoute + " answered:", response.ToJSON().ToString()))
            .Catch(error => KerrowLog.Log(KerrowLog.LogSource.Achievements, SendMultipleRoute + " failed:", error.Message));
        return AchievementsCatalogue.Get(false, false, false).Then(catalogue =>
        {
            var updates = new List<Promise<bool>>();
            foreach (var (id, value) in values)
            {
                // An unknown id is skipped without the forced reload GetOne would make, and the
                // other values still apply.
                if (!catalogue.Achievements.TryGetValue(id, out var achievement))
                {
                    KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Achievement not found with key : " + id);
                    continue;
                }
                updates.Add(achievement.UpdateUserValueAndCheckReward(value, false));
            }
            return Promise.All(updates).Then(answers =>
            {
                // One save after all the updates covers every achievement, the key list and the
                // packaged file. The result is true as soon as one update reports a reward.
                catalogue.Save(false);
                return Promise<bool>.Resolved(answers.Contains(true));
            });
        });
    }

    // The first threshold holding a claim token gives its prize; a failed unlock gives the token back.
    public static Promise<AchievementReward> ClaimReward(string achievementId, bool useCompensation)
    {
        return GetOne(achievementId, false).Then(achievement =>
        {
            // Needs both a non-empty id and a non-empty token, and takes the first match in list
            // order. Further thresholds with tokens each need another call.
            var threshold = achievement.Thresholds?.Find(candidate => candidate.HasClaimToken);
            if (threshold is null)
            {
                KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, NoRewardAvailable);
                return Promise<AchievementReward>.Rejected(new InvalidOperationException(NoRewardAvailable));
            }
            // Checked before the claim is built, since building it clears the token and relies on
            // the prize being there; a threshold without a prize thus keeps its token.
            if (threshold.Prize is not { } prize) return Promise<AchievementReward>.Rejected(new InvalidOperationException(Achievement.NoPrize + achievement.Id));
            // The token has to be copied here, because the claim built next sets it to null.
            var parameters = new JSONObject();
            parameters.Add("action_id", threshold.ActionId);
            parameters.Add("action_token", threshold.ActionToken);
            // Claiming by token leaves the value alone, so the current one serves as the value to
            // go back to; what Restore really brings back is the token.
            var claim = new AchievementClaim(achievement, achievement.UserValue, [threshold]);
            achievement.Save(false);
            Report(ClaimRoute, parameters, ApplyRewardAnswer);
            var unlock = ShopController.GetCatalogue(false)
                .Then(catalogue => catalogue.AddProductQuantity(prize, true, useCompensation, false))
                .Then(product => Promise<AchievementReward>.Resolved(new AchievementReward(product!, Account.GetMyLocalProfile())));
            return OnRejection(unlock, claim.Restore);
        });
    }

    public static Promise<AchievementReward> SetUserValueAndClaim(string achievementId, int userValue, bool claimFromScratch = false) =>
        SendUserValueAndClaim(achievementId, userValue, false, claimFromScratch);

    public static Promise<AchievementReward> IncrementUserValueAndClaim(string achievementId, int userValue) =>
        SendUserValueAndClaim(achievementId, userValue, true, false);

    // The path the game takes for every value change. The new value is saved whatever happens next;
    // "achievement unlocked" goes out only once the shop holds the prizes.
    public static Promise<AchievementReward> SendUserValueAndClaim(string achievementId, int userValue, bool increment, bool claimFromScratch)
    {
        var claimed = GetOne(achievementId, false).Then(achievement =>
        {
            // Read before the update overwrites it. If 8 is stored and 12 is set, a failed unlock
            // puts 8 back.
            var valueBefore = achievement.UserValue;
            return achievement.UpdateUserValueAndGetThresholds(userValue, increment, claimFromScratch).Then(thresholds =>
            {
                // Saved before the thresholds are counted, so the value also persists when nothing
                // is rewarded.
                achievement.Save(false);
                var parameters = new JSONObject();
                parameters.Add("key", achievementId);
                parameters.Add("value", achievement.UserValue);
                Report(SendClaimRoute, parameters, ApplyClaimAnswer);
                // A change that earns nothing ends as a rejection, so callers must expect one in
                // ordinary play; the new value stays.
                if (thresholds.Count == 0) return Promise<AchievementReward>.Rejected(new InvalidOperationException(NoWaitingReward + achievement.Name));
                var claim = new AchievementClaim(achievement, valueBefore, thresholds);
                // Building the claim cleared the tokens, and this second save stores that before
                // the shop is asked.
                achievement.Save(false);
                return Unlock([claim]);
            });
        });
        // Only logs, as Unlock has already restored the claim if the shop failed; the caller still
        // receives the rejection.
        return OnRejection(claimed, error => KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Cannot claim the achievement " + achievementId + ":", error.Message));
    }

    // One achievement after the other; an achievement with nothing to reward is only logged.
    public static Promise<AchievementReward> SetUserValueAndClaimMultiple(Dictionary<string, int> values)
    {
        Report(SendClaimMultipleRoute, ValuesParameters(values), answer => ApplyClaimMultipleAnswer(values, answer));
        var claims = new List<AchievementClaim>();
        // Copying the dictionary into a list gives each value a fixed index to step through. When
        // no value earns a prize, Unlock still runs with an empty list instead of rejecting as the
        // single claim does.
        return CollectClaims([.. values], claims, 0).Then(() => Unlock(claims));
    }

    // The prizes the values earn, each achievement saved with its new value and each prize announced
    // as "achievement unlocked"; handing them out is the caller's.
    public static Promise<List<ShopProductRef>> GetAchievementPrizesSequential(Dictionary<string, int> values, List<ShopProductRef>? prizes, int index)
    {
        // A list passed in is extended in place and is also the one returned. The index skips
        // leading values: with three values and index 1, the second and third are handled.
        var collected = prizes ?? [];
        var claims = new List<AchievementClaim>();
        return CollectClaims([.. values], claims, index).Then(() =>
        {
            foreach (var claim in claims)
            {
                collected.AddRange(claim.Prizes);
                claim.Announce();
            }
            return Promise<List<ShopProductRef>>.Resolved(collected);
        });
    }

    internal static void SendUnlocked(Achievement achievement, AchievementThreshold threshold)
    {
        // One event per threshold, carrying the value that threshold requires and not the player's
        // own. A missing name is sent as an empty string.
        var parameters = new Dictionary<string, object> { ["name"] = achievement.Name ?? "", ["value"] = threshold.ThresholdValue };
        AnalyticsCenter.SendGamePlayEvent(UnlockedEvent, 1, parameters);
    }

    private static Promise CollectClaims(List<KeyValuePair<string, int>> values, List<AchievementClaim> claims, int index)
    {
        // Ends the recursion: two values run at index 0 and 1, and index 2 resolves. Each step
        // starts only after the one before it resolves, so a rejection stops the remaining values.
        // The claims are added to the caller's list.
        if (index >= values.Count) return Promise.Resolved();
        var (id, value) = values[index];
        return GetOne(id, false).Then(achievement =>
        {
            var valueBefore = achievement.UserValue;
            return achievement.UpdateUserValueAndGetThresholds(value, false, false).Then(thresholds =>
            {
                achievement.Save(false);
                if (thresholds.Count == 0)
                {
                    KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "No reward for achievement " + achievement.Name);
                    // Resolves instead of rejecting so that the chain goes on to the next value;
                    // the boolean itself is ignored.
                    return Promise<bool>.Resolved(false);
                }
                claims.Add(new AchievementClaim(achievement, valueBefore, thresholds));
                achievement.Save(false);
                return Promise<bool>.Resolved(true);
            });
        }).Then(_ => CollectClaims(values, claims, index + 1));
    }

    // The prizes in order, the shop catalogue saved once at the end; announced once added, and taken
    // back into their achievements when the shop fails.
    private static Promise<AchievementReward> Unlock(List<AchievementClaim> claims)
    {
        // Flattened in claim order so that one pass through the shop serves all the claims.
        var prizes = new List<ShopProductRef>();
        foreach (var claim in claims) prizes.AddRange(claim.Prizes);
        var unlock = ShopController.GetCatalogue(false)
            .Then(catalogue => ShopController.UnlockMultipleShopProductSequential(catalogue, prizes, false, null, 0))
            .Then(products =>
            {
                foreach (var claim in claims) claim.Announce();
                return Promise<AchievementReward>.Resolved(new AchievementReward(new List<ShopProduct>(products), Account.GetMyLocalProfile()));
            });
        // That single pass covers all the claims, so a rejection restores each of them.
        return OnRejection(unlock, error =>
        {
            foreach (var claim in claims) claim.Restore(error);
        });
    }

    // Runs the handler on a rejection and passes the rejection on unchanged.
    private static Promise<T> OnRejection<T>(Promise<T> work, Action<Exception> handler)
    {
        // A separate promise lets the handler finish before the caller hears of the failure, so a
        // caller reacting to it finds the claims already restored.
        var passed = new Promise<T>();
        work.Then(passed.Resolve).Catch(error =>
        {
            try
            {
                handler(error);
            }
            finally
            {
                // In a finally block so that a handler that throws cannot leave the caller
                // waiting; the original error is the one passed on.
                passed.Reject(error);
            }
        });
        return passed;
    }

    private static JSONObject ValuesParameters(Dictionary<string, int> values)
    {
        var parameters = new JSONObject();
        // The values travel as JSON text inside "data", not as a nested object: an entry "wins" of
        // 3 is sent as the string {"wins":3}.
        parameters.Add("data", JsonSerializer.Serialize(values));
        return parameters;
    }
}
