/*
 * Checks the named save modules that hold a player's data, their local cache and their exchange
 * with the backend. A module is registered under a key, which restores it from the cache; Push
 * caches the modules and posts them, and Pull asks for the registered keys, then resets, fills and
 * caches those modules. Loose values set through UserDataSaver live in a module of their own under
 * the key default. The registry is static, so Restart is what the tests use to empty it, while the
 * cache remains.
 */
using Tolvar.Services.Data.SaveModules;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.SaveModules;

public sealed class UserDataSaverTests : IDisposable
{
    private const string PushPath = "/quillo/custom_user_data/send";
    private const string PullPath = "/quillo/custom_user_data/get";
    private const string Success = "{\"status\":1,\"data\":{}}";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_module_registered_twice_is_the_same_and_another_type_under_its_key_fails()
    {
        var score = UserDataSaver.AddModule<ScoreSaveModule>("score");
        // Writing the field skips the caching done by the Score property, so a 4 read back later
        // can only come from this same instance.
        score._score = 4;

        Assert.Same(score, UserDataSaver.AddModule<ScoreSaveModule>("score"));
        Assert.Equal(4, UserDataSaver.GetModule<ScoreSaveModule>("score")!.Score);
        // A wrong type is treated differently by the two calls: reading gives null, registering
        // throws.
        Assert.Null(UserDataSaver.GetModule<ShopSaveModule>("score"));
        Assert.Throws<InvalidCastException>(() => UserDataSaver.AddModule<ShopSaveModule>("score"));
    }

    [Fact]
    public void A_score_is_cached_when_set_and_restored_at_registration_after_a_restart()
    {
        UserDataSaver.AddModule<ScoreSaveModule>("score").Score = 7;

        Assert.Equal("{\"score\":7,\"BestScores\":[]}", DataCache.GetJSONObject("USER_DATA_score")!.ToString());
        world.Restart();

        // The restart leaves no module behind; the 7 returns only when the key is registered again
        // and its cached JSON is read.
        Assert.Empty(UserDataSaver.Modules);
        Assert.Equal(7, UserDataSaver.AddModule<ScoreSaveModule>("score").Score);
    }

    [Fact]
    public void Best_scores_are_kept_per_rank_and_written_in_order()
    {
        var score = UserDataSaver.AddModule<ScoreSaveModule>("score");
        score.SetBestScore(30, "weekly");
        score.SetBestScore(12, "daily");
        // The later value replaces the earlier one for the same rank, even though 5 is below 30,
        // and weekly keeps its first place in the written list.
        score.SetBestScore(5, "weekly");

        // A rank that was never set reads as 0.
        Assert.Equal((5, 12, 0), (score.GetBestScore("weekly"), score.GetBestScore("daily"), score.GetBestScore("monthly")));
        Assert.Equal("{\"score\":0,\"BestScores\":[{\"rankId\":\"weekly\",\"score\":5},{\"rankId\":\"daily\",\"score\":12}]}", score.ToJSON().ToString());
    }

    [Fact]
    public void Only_an_unlocked_element_can_be_active()
    {
        var shop = UserDataSaver.AddModule<ShopSaveModule>("shop");

        // Activating a locked element is ignored without an error, and the module then still
        // writes an empty object.
        shop.Activate("x");
        Assert.False(shop.IsActive("x"));
        Assert.Equal("{}", shop.ToJSON().ToString());
        shop.Unlock("x");
        // The second unlock must not add a duplicate, as the written list shows.
        shop.Unlock("x");
        shop.Activate("x");

        Assert.True(shop.IsActive("x"));
        Assert.Equal("{\"active_element\":\"x\",\"unlocked_elements\":[\"x\"]}", shop.ToJSON().ToString());
    }

    [Fact]
    public void Global_values_are_converted_both_ways_and_an_empty_text_stores_nothing()
    {
        UserDataSaver.SetString("name", "Ada");
        UserDataSaver.SetInt("coins", 12);
        UserDataSaver.SetFloat("speed", 1.5f);
        // An empty text leaves no key behind, so a later read gives the caller's default instead
        // of the empty text.
        UserDataSaver.SetString("k", "");

        Assert.Equal(("Ada", 12, 1.5f), (UserDataSaver.GetString("name", "d"), UserDataSaver.GetInt("coins", 0), UserDataSaver.GetFloat("speed", 0f)));
        Assert.False(UserDataSaver.GlobalDataHasKey("k"));
        Assert.Equal("d", UserDataSaver.GetString("k", "d"));
        // Nothing is cached before a push or a save.
        Assert.Null(DataCache.GetJSONObject("USER_DATA_default"));
        UserDataSaver.DeleteGlobalData("coins");
        Assert.Equal(-1, UserDataSaver.GetInt("coins", -1));
    }

    [Fact]
    public void A_push_caches_every_module_and_posts_them_all_or_only_the_keys_asked_for()
    {
        world.Backend.Answer(PushPath, Success);
        UserDataSaver.SetInt("coins", 3);
        // The field is set directly so that caching is left to the push.
        UserDataSaver.AddModule<ScoreSaveModule>("score")._score = 9;

        world.Resolution(UserDataSaver.Push());
        // A key without a module is skipped: the second post holds score alone and does not fail
        // over unknown.
        world.Resolution(UserDataSaver.Push(["score", "unknown"]));

        var pushes = world.Backend.At(PushPath).ToArray();
        Assert.Equal(2, pushes.Length);
        Assert.Equal("{\"default\":{\"coins\":3},\"score\":{\"score\":9,\"BestScores\":[]}}", pushes[0].Field("custom_user_data"));
        Assert.Equal("{\"score\":{\"score\":9,\"BestScores\":[]}}", pushes[1].Field("custom_user_data"));
        Assert.Equal("{\"coins\":3}", DataCache.GetJSONObject("USER_DATA_default")!.ToString());
    }

    [Fact]
    public void A_pull_resets_and_fills_the_registered_modules_and_caches_them()
    {
        var shop = UserDataSaver.AddModule<ShopSaveModule>("shop");
        shop.Unlock("old");
        UserDataSaver.AddModule<ScoreSaveModule>("score");
        // Three cases in one answer: shop is a proper object, score is a bare number where an
        // object is expected, and stranger has no registered module and must not create one.
        world.Backend.Answer(PullPath, "{\"status\":1,\"data\":{\"custom_user_data\":{\"shop\":{\"active_element\":\"hat\",\"unlocked_elements\":[\"hat\",\"cap\"]},"
            + "\"score\":7,\"stranger\":{\"a\":1}}}}");

        Assert.True(world.Resolution(UserDataSaver.Pull()));

        // The request names the registered keys in order of registration. No global value was set
        // in this test, so default is not among them.
        Assert.Equal("[\"shop\",\"score\"]", Assert.Single(world.Backend.At(PullPath)).Field("containers_id"));
        // The earlier unlock, old, is gone because a module is reset before it is filled; pulled
        // data replaces local data and is not merged with it.
        Assert.Equal(["hat", "cap"], shop.unlockedElements);
        Assert.True(shop.IsActive("hat"));
        // A module whose pulled value is not an object is left empty rather than failing.
        Assert.Equal(0, UserDataSaver.GetModule<ScoreSaveModule>("score")!.Score);
        Assert.Null(UserDataSaver.GetModule<GlobalSaveModule>("stranger"));
        Assert.Equal("{\"active_element\":\"hat\",\"unlocked_elements\":[\"hat\",\"cap\"]}", DataCache.GetJSONObject("USER_DATA_shop")!.ToString());
    }

    [Fact]
    public void A_pull_answer_without_the_data_rejects_and_changes_no_module()
    {
        var shop = UserDataSaver.AddModule<ShopSaveModule>("shop");
        shop.Unlock("kept");
        world.Backend.Answer(PullPath, Success);

        var error = world.Rejection(UserDataSaver.Pull());

        Assert.Equal(UserDataSaver.NoCustomUserData, error.Message);
        // The answer has to be checked before any module is reset, or a bad reply would wipe local
        // progress.
        Assert.Equal(["kept"], shop.unlockedElements);
    }

    [Fact]
    public void A_failing_custom_init_rejects_the_pull()
    {
        UserDataSaver.AddModule<RefusingModule>("refusing");
        // An empty custom_user_data object still counts as present, so the rejection can only come
        // from the module's CustomInit.
        world.Backend.Answer(PullPath, "{\"status\":1,\"data\":{\"custom_user_data\":{}}}");

        Assert.Equal("not ready", world.Rejection(UserDataSaver.Pull()).Message);
    }

    /// <summary>
    /// Reading and writing do nothing here, which leaves CustomInit as the one step of the pull
    /// that this module can make fail.
    /// </summary>
    private sealed class RefusingModule : DataSaveModule
    {
        public override void Init(JSONObject? json)
        {
        }

        public override JSONObject ToJSON() => new();

        public override Quillo.Engine.Async.Promise<bool> CustomInit() => Quillo.Engine.Async.Promise<bool>.Rejected(new Exception("not ready"));
    }
}
