using Quillo.Engine.Async;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements;

// The backend side: each change is reported through the loader without anyone waiting, and an
// answer, when one comes, is merged into the local records. The loader sends no player route, so in
// this game the reports are refused at once and the local change is the whole effect.
public static partial class AchievementsController
{
    // A route the loader refuses before it leaves is only said to be unanswered, as the refusal would
    // have it, without going through the loader to be refused.
    private static void Report(string route, JSONObject parameters, Func<JSONObject, Promise> onAnswer)
    {
        if (!DataLoader.IsSent(route, false))
        {
            KerrowLog.Log(KerrowLog.LogSource.Achievements, route + " was not answered:", DataLoader.OfflineSelected);
            return;
        }
        DataLoader.GetOne<JSONObjectClass>(route, null, parameters, null, true, null, false, true, false, true, null, 3, TIME_UNIT.Hours)
            .Then(answer => onAnswer(answer?.Data ?? new JSONObject()))
            .Catch(error => KerrowLog.Log(KerrowLog.LogSource.Achievements, route + " was not answered:", error.Message));
    }

    // The backend's value, and the claim tokens it granted for thresholds by their index.
    internal static Promise ApplySendAnswer(string achievementId, JSONObject answer)
    {
        return GetOne(achievementId, false).Then(achievement =>
        {
            if (answer["achievements"] is JSONObject values && values.Has(achievementId))
            {
                achievement.UpdateUserValueAndCheckReward(values[achievementId].AsInt, false).Catch(LogAnswerFailure);
            }
            if (answer["action_tokens"] is not JSONArray tokens) return;
            foreach (var element in tokens.Children)
            {
                if (element is not JSONObject token) continue;
                achievement.RegisterActionToken(token["action_id"], token["action_token"], token["data"]["threshold"].AsInt);
            }
            achievement.Save(false);
        }).Catch(LogAnswerFailure);
    }

    internal static Promise ApplyRewardAnswer(JSONObject answer)
    {
        var reward = new AchievementReward();
        reward.Init(answer);
        if (reward.User is not null) Account.UpdateUserData(reward.User).Catch(LogAnswerFailure);
        return ShopController.UpdateProducts(reward.Products).Catch(LogAnswerFailure);
    }

    internal static Promise ApplyClaimAnswer(JSONObject answer) => ApplyProfileAndProducts(answer, ProductsOf(answer));

    internal static Promise ApplyClaimMultipleAnswer(Dictionary<string, int> values, JSONObject answer)
    {
        var products = new List<ShopProduct>();
        var updates = new List<Promise>();
        foreach (var id in values.Keys)
        {
            updates.Add(GetOne(id, false).Then(achievement =>
            {
                if (answer["achievements"] is not JSONObject backendValues || !backendValues.Has(id)) return Promise.Resolved();
                return achievement.UpdateUserValueAndCheckReward(backendValues[id].AsInt, false).Then(_ =>
                {
                    achievement.Save(false);
                    return Promise.Resolved();
                });
            }).Then(() => products.AddRange(ProductsOf(answer))));
        }
        return Promise.All(updates).Then(() => ApplyProfileAndProducts(answer, products)).Catch(LogAnswerFailure);
    }

    // The profile the answer carries replaces the local one when it has anything in it.
    private static Promise ApplyProfileAndProducts(JSONObject answer, List<ShopProduct> products)
    {
        return Account.GetProfile(false, false).Then(profile =>
        {
            if (answer["profile"] is JSONObject { Count: > 0 } sent) Account.UpdateUserData(new SelfUser(sent)).Catch(LogAnswerFailure);
            return ShopController.UpdateProducts(products).Catch(LogAnswerFailure);
        }).Catch(LogAnswerFailure);
    }

    private static List<ShopProduct> ProductsOf(JSONObject answer) => JSONExtensions.ConvertIntoList<ShopProduct>(answer["products"] as JSONArray) ?? [];

    private static void LogAnswerFailure(Exception error) =>
        KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Cannot apply the backend's achievements answer:", error.Message);
}
