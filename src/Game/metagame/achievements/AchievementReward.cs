/*
 * Carries a claim's result in both directions: the local claim paths build it from the unlocked
 * products and the local profile, while Init fills it from a backend answer.
 */
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// What a claim hands back: the products it changed and the player's profile.
public class AchievementReward : JSONBasedClass
{
    public AchievementReward()
    {
    }

    public AchievementReward(ShopProduct product, SelfUser? user) : this([product], user)
    {
    }

    public AchievementReward(List<ShopProduct> products, SelfUser? user)
    {
        Products = products;
        User = user;
    }

    public List<ShopProduct> Products { get; private set; } = [];

    public SelfUser? User { get; private set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        // The fallback keeps Products from being null when the answer has no usable list. Without
        // a "profile" object User keeps its value, which is null on a new instance.
        Products = JSONExtensions.ConvertIntoList<ShopProduct>(json!["products"] as JSONArray) ?? [];
        if (json["profile"] is JSONObject profile) User = new SelfUser(profile);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("products", JSONExtensions.ConvertIntoJSONArray(Products));
        json.Add("profile", User?.ToJSON());
        return json;
    }
}
