/*
 * Builds single skins from hand-written product JSON inside a ShopWorld and checks what each takes
 * from its product and its achievement. The tests go through the Skin helper, which wraps
 * Product's JSON in a skin with a null second argument and runs two frames before returning it.
 * xUnit makes a new instance for each case, so every case has its own world, which Dispose tears
 * down.
 */
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Metagame;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.App.Skinshop;

// A skin on its own: its kind and page from the product's first tag, its texts, its order and what
// happens without a look.
public sealed class SkinTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    private static ShopProduct Product(string id, string tags = "[]", int order = 0) =>
        new(ShopWorld.Json($$"""{"category_id": "skins", "product_id": "{{id}}", "order": {{order}}, "tags": {{tags}}, "quantity": 1}"""));

    /// <summary>
    /// Shares its name with the type: a bare Skin(...) in this class calls this helper, while new
    /// Skin(...) still makes the type.
    /// </summary>
    private Skin Skin(string id, string tags = "[]", int order = 0)
    {
        var skin = new Skin(Product(id, tags, order), null);
        world.RunFrames(2);
        return skin;
    }

    /// <summary>
    /// Matching ignores case, and a later tag is not looked at: "hat" before "race" gives None.
    /// Page 0 belongs to both Rewarded and None, so the page alone does not tell the kind.
    /// </summary>
    [Theory]
    [InlineData("""["levels"]""", SkinType.Levels, 1)]
    [InlineData("""["LeVeLs"]""", SkinType.Levels, 1)]
    [InlineData("""["rewarded"]""", SkinType.Rewarded, 0)]
    [InlineData("""["Challenges"]""", SkinType.Challenges, 2)]
    [InlineData("""["RACE"]""", SkinType.Race, 3)]
    [InlineData("""["premium", "levels"]""", SkinType.Premium, 4)]
    [InlineData("""["hat", "race"]""", SkinType.None, 0)]
    [InlineData("""[]""", SkinType.None, 0)]
    public void The_first_tag_gives_the_kind_and_the_page(string tags, SkinType type, int page)
    {
        var skin = Skin("ninja", tags);

        Assert.Equal((type, page), (skin.GetType(), skin.GetPageIndex()));
    }

    /// <summary>
    /// The id is compared with its case, so "Basic" gets no text. Both threshold getters answer -1
    /// when there is no threshold.
    /// </summary>
    [Theory]
    [InlineData("basic", "The original")]
    [InlineData("Basic", "")]
    [InlineData("ninja", "")]
    public void Without_a_threshold_only_basic_is_described(string id, string description)
    {
        var skin = Skin(id);

        Assert.True(skin.achievementFetched);
        Assert.Equal((description, -1, -1), (skin.GetDescription(), skin.GetThreshold(), skin.GetRemainingThreshold()));
    }

    [Fact]
    public void The_threshold_gives_the_description_and_what_is_left_which_goes_negative_once_passed()
    {
        var achievement = new Achievement();
        achievement.Init(ShopWorld.Json("""{"id": "levels", "user_value": 5, "thresholds": [{"xp": 0, "value": 3, "description": "Finish level 3"}, {"xp": 0, "value": 7, "description": "Finish level 7"}]}"""), "levels", true);
        var skin = Skin("ninja", """["levels"]""");

        // What is left is the threshold's value minus the user's value: 3 - 5 = -2 here, and 7 - 5
        // = 2 for the second threshold.
        skin.achievement = achievement.Thresholds![0];
        Assert.Equal(("Finish level 3", 3, -2), (skin.GetDescription(), skin.GetThreshold(), skin.GetRemainingThreshold()));
        skin.achievement = achievement.Thresholds![1];
        Assert.Equal(2, skin.GetRemainingThreshold());
    }

    [Fact]
    public void Skins_sort_by_their_products_order()
    {
        var skins = new List<Skin> { Skin("c", order: 7), Skin("a", order: -1), Skin("b", order: 3) };

        skins.Sort();

        Assert.Equal(["a", "b", "c"], skins.Select(skin => skin.name));
    }

    [Fact]
    public void A_skin_without_a_look_refuses_its_selection_at_once_and_has_no_controllers()
    {
        var skin = Skin("nolook");
        var ran = false;

        var error = world.Rejection(skin.Select());
        // No frame runs between this call and the check of ran, so Activate must call back before
        // it returns, even without a look.
        skin.Activate(() => ran = true);

        // The global:: prefix is needed because Skin alone would name the helper method here.
        Assert.StartsWith(global::Skin.NoLookError, error.Message);
        Assert.Contains("Skin select error: " + error.Message, world.Logged(LogLevel.Error));
        Assert.True(ran);
        Assert.False(skin.IsReady());
        Assert.Null(skin.GetAnimatorController());
        Assert.Null(skin.GetFinishAnimatorController());
    }
}
