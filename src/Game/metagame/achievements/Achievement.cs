using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// A counted value of the player's progress with its ascending thresholds. Nothing marks a threshold
// as rewarded: a value that reaches it is what rewards it, so the list must stay sorted.
public class Achievement : JSONBasedClass
{
    public const string NoThresholds = "This achievement has no threshold list: ";
    public const string NoPrize = "A threshold to reward has no prize in the achievement ";

    public Achievement()
    {
    }

    public Achievement(string? id)
    {
        Init(new JSONObject(), id);
    }

    public Achievement(JSONObject? json)
    {
        Init(json);
    }

    public Achievement(JSONObject? json, string? id, bool sortThresholds)
    {
        Init(json, id, sortThresholds);
    }

    public string? Id { get; private set; }

    public string? Name { get; private set; }

    public string? Description { get; private set; }

    public int UserValue { get; internal set; }

    // None when the achievement was read without "thresholds": such an achievement cannot be counted.
    public List<AchievementThreshold>? Thresholds { get; private set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Init(json, (string?)json!["id"], true);
    }

    public override void Init(JSONObject? json, string? id) => Init(json ?? new JSONObject(), id, true);

    public void Init(JSONObject? json, string? id, bool sortThresholds)
    {
        if (json == null) return;
        Id = id ?? (string?)json!["id"];
        if (json!.Has("name")) Name = (string?)json["name"];
        if (json.Has("description")) Description = (string?)json["description"];
        if (json.Has("user_value")) UserValue = json["user_value"];
        if (!json.Has("thresholds")) return;
        if (json["thresholds"] is not JSONArray thresholds) throw new FormatException("The thresholds of the achievement " + Id + " are not a list");
        var read = thresholds.Children.Select(element => JSONExtensions.ConvertInto<AchievementThreshold>(element as JSONObject, null)).ToList();
        Thresholds = sortThresholds ? [.. read.OrderBy(threshold => threshold.ThresholdValue)] : read;
        Own(Thresholds);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("id", Id);
        json.Add("name", Name);
        json.Add("description", Description);
        json.Add("user_value", UserValue);
        json.Add("thresholds", JSONExtensions.ConvertIntoJSONArray(Thresholds));
        return json;
    }

    public override bool Update(JSONBasedClass other) => Update(other, false);

    // Takes the other's texts when it has them and always its thresholds; with keepUserData the
    // player's value stays.
    public bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (other is not Achievement incoming) return false;
        var isCopied = false;
        if (incoming.Id is not null) (Id, isCopied) = (incoming.Id, true);
        if (incoming.Name is not null) (Name, isCopied) = (incoming.Name, true);
        if (incoming.Description is not null) (Description, isCopied) = (incoming.Description, true);
        if (!keepUserData) (UserValue, isCopied) = (incoming.UserValue, true);
        Thresholds = incoming.Thresholds;
        Own(Thresholds);
        return isCopied;
    }

    // Stored in the cache's next pass, once however often it is saved before (a claim saves its
    // achievement twice in the end screen's first frame).
    public void Save(bool isAdmin = false)
    {
        var key = (isAdmin ? AchievementsCatalogue.ADMIN_CACHE_KEY : AchievementsCatalogue.CACHE_KEY) + "_" + Id;
        DataCache.CacheOneLater(key, this, -1, TIME_UNIT.Milliseconds);
    }

    // Changes the value in memory only and answers the thresholds it crosses whose prize the shop can
    // still add, in ascending order; from scratch, every threshold the new value reaches is looked at.
    public Promise<List<AchievementThreshold>> UpdateUserValueAndGetThresholds(int value, bool isIncrement, bool claimFromScratch)
    {
        if (Thresholds is not { } thresholds) return Promise<List<AchievementThreshold>>.Rejected(new InvalidOperationException(NoThresholds + Id));
        var newValue = isIncrement ? unchecked(UserValue + value) : value;
        var start = claimFromScratch ? 0 : ReachedCount(thresholds, UserValue);
        var end = ReachedCount(thresholds, newValue);
        var candidates = start < end ? thresholds.GetRange(start, end - start) : [];
        var valueBefore = UserValue;
        UserValue = newValue;
        if (ArePrizesHeldNow(candidates, out var live)) return Promise<List<AchievementThreshold>>.Resolved(ClaimableNow(candidates, live));
        var lookups = new List<Promise<ShopProduct>>(candidates.Count);
        foreach (var candidate in candidates)
        {
            lookups.Add(candidate.Prize is { } prize ? prize.GetShopProduct(false) : Promise<ShopProduct>.Rejected(new InvalidOperationException(NoPrize + Id)));
        }
        var found = Promise.All(lookups)
            .Then(products => Promise.All(products.Select(product => product.CheckAuthorizedToAddQuantity(int.MaxValue))))
            .Then(answers =>
            {
                for (var i = candidates.Count - 1; i >= 0; i--)
                {
                    if (!answers[i]) candidates.RemoveAt(i);
                }
                return Promise<List<AchievementThreshold>>.Resolved(candidates);
            });
        return KeptClaimableOnFailure(found, valueBefore, newValue);
    }

    // Every prize is found and its rule known without waiting, so the lookups below can be done at
    // once. The live catalogue is read once, where the first prize is looked for: nothing between
    // these lookups can replace it.
    private static bool ArePrizesHeldNow(List<AchievementThreshold> candidates, out ShopCatalogue? live)
    {
        live = null;
        var isRead = false;
        foreach (var candidate in candidates)
        {
            if (candidate.Prize is not { } prize) return false;
            if (!isRead)
            {
                live = ShopSDK.LiveCatalogue(false);
                isRead = true;
            }
            if (live is null || prize.FindHeldShopProduct(live) is not { } product || product.IsAuthorizedToAddNow() is null) return false;
        }
        return true;
    }

    // The promised lookups done at once, in their order: every prize looked up, then each asked
    // whether it can still be added. Each lookup saves the catalogue, which nothing changes between
    // them: the first one's save stands for them all.
    private static List<AchievementThreshold> ClaimableNow(List<AchievementThreshold> candidates, ShopCatalogue? live)
    {
        var products = new List<ShopProduct>(candidates.Count);
        foreach (var candidate in candidates)
        {
            products.Add(candidate.Prize!.FindHeldShopProduct(live!)!);
            if (products.Count == 1) live!.Save(false);
        }
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (products[i].IsAuthorizedToAddNow() is not true) candidates.RemoveAt(i);
        }
        return candidates;
    }

    // The value is what marks a threshold's prize as handed out: when its prizes cannot be looked up,
    // the value goes back, so that the thresholds stay claimable, as after a failed unlock.
    private Promise<List<AchievementThreshold>> KeptClaimableOnFailure(Promise<List<AchievementThreshold>> found, int valueBefore, int newValue)
    {
        var answered = new Promise<List<AchievementThreshold>>();
        found.Then(answered.Resolve).Catch(error =>
        {
            if (UserValue == newValue) UserValue = valueBefore;
            KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "The prizes of the achievement " + Id + " could not be looked up; its value stays at "
                + UserValue + " so that they stay claimable:", error.Message);
            answered.Reject(error);
        });
        return answered;
    }

    public Promise<bool> UpdateUserValueAndCheckReward(int value, bool isIncrement) =>
        UpdateUserValueAndGetThresholds(value, isIncrement, false).Then(thresholds => Promise<bool>.Resolved(thresholds.Count > 0));

    public AchievementThreshold? GetNextThreshold()
    {
        if (Thresholds is not { Count: > 0 } thresholds) return null;
        return thresholds.Find(threshold => threshold.HasActionToken || threshold.ThresholdValue > UserValue) ?? thresholds[^1];
    }

    public List<AchievementThreshold> GetUnlockedThresholds() =>
        Thresholds?.FindAll(threshold => threshold.HasActionToken || threshold.ThresholdValue <= UserValue) ?? [];

    public void RegisterActionToken(string? actionId, string? actionToken, int thresholdIndex)
    {
        if (thresholdIndex < 0 || thresholdIndex >= (Thresholds?.Count ?? 0))
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Got action token for a threshold that does not exist : " + thresholdIndex);
            return;
        }
        Thresholds![thresholdIndex].RegisterActionToken(actionId, actionToken);
    }

    // The thresholds passed before the first one above the value.
    private static int ReachedCount(List<AchievementThreshold> thresholds, int value)
    {
        var reached = thresholds.FindIndex(threshold => threshold.ThresholdValue > value);
        return reached < 0 ? thresholds.Count : reached;
    }

    private void Own(List<AchievementThreshold>? thresholds)
    {
        if (thresholds is null) return;
        foreach (var threshold in thresholds) threshold.Achievement = this;
    }
}
