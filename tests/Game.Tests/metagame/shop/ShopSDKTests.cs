/*
 * Follows the player's catalogue through first start, restart, damaged storage, lookups and reset.
 * A test usually packages a catalogue, calls Start on the world to load it, and reaches products
 * through ShopSDK or the Held helper. Store replaces only the saved text, while the catalogue
 * already loaded goes on answering until Restart makes the next load read storage again. A
 * rejection reading "OFFLINE SELECTED" marks the point where held and packaged data weren't enough
 * and a request was tried.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

// The catalogue service on the player's side: the cache first, then the packaged file; the backend is never asked.
public sealed class ShopSDKTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults give an unowned, inactive but released product tagged "levels". The level is
    /// left out and therefore reads as 0.
    /// </summary>
    private static string Skin(string id, string name, int order, int quantity = 0, string tags = "[\"levels\"]", string achievements = "[]", bool activated = false) =>
        "{\"category_id\":\"skins\",\"product_id\":\"" + id + "\",\"name\":\"" + name + "\",\"order\":" + order + ",\"quantity\":" + quantity
        + ",\"activated\":" + (activated ? "true" : "false") + ",\"released\":true,\"tags\":" + tags + ",\"achievement_ids\":" + achievements + "}";

    /// <summary>
    /// A single category with one copy per product, so a product is owned exactly when its quantity
    /// is 1 in these tests.
    /// </summary>
    private static string Catalogue(params string[] skins) =>
        "{\"skins\":{\"category_id\":\"skins\",\"multiActivations\":3,\"multiOwnership\":false,\"products\":[" + string.Join(",", skins) + "]}}";

    /// <summary>
    /// Throws when the category or product is missing, so a lookup through it also asserts that
    /// both are present.
    /// </summary>
    private static ShopProduct Held(ShopCatalogue catalogue, string id) => catalogue.Catalogue["skins"].Products[id];

    [Fact]
    public void The_first_start_reads_the_packaged_catalogue_and_saves_it_for_good()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1, activated: true), Skin("ninja", "Ninja", 1)));

        var catalogue = world.Start();

        Assert.Equal((1, true, 0), (Held(catalogue, "basic").Quantity, Held(catalogue, "basic").Activated, Held(catalogue, "ninja").Quantity));
        Assert.Contains("\"product_id\":\"ninja\"", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
        // Later loads and a sync answer the same object, so products taken from it earlier stay
        // current.
        Assert.Same(catalogue, world.Resolution(ShopSDK.GetCatalogue(false)));
        Assert.Same(catalogue, world.Resolution(ShopSDK.SyncCatalogue(false)));
    }

    [Fact]
    public void A_restart_keeps_the_players_data_while_definitions_follow_a_newer_packaged_file()
    {
        // Ownership and activation are changed and saved by hand here, so that the second start
        // has player data to protect from the newer file.
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1), Skin("ninja", "Ninja", 1, achievements: "[\"levels\"]")));
        var first = world.Start();
        world.Resolution(Held(first, "ninja").AddQuantity(1));
        Held(first, "ninja").Activated = true;
        first.Save();

        // The new file contradicts the stored ninja in everything, including a quantity of 0, and
        // adds a fox that storage has never seen.
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1), Skin("ninja", "Shadow", 7, 0, "[\"race\"]", "[\"medals\"]"),
            Skin("fox", "Fox", 2, 1, achievements: "[\"fox\"]")));
        // The restart has to come after both the save and the new file, or the next start would
        // answer from the catalogue still in memory.
        world.Restart();
        var catalogue = world.Start();

        var ninja = Held(catalogue, "ninja");
        Assert.Equal((1, true), (ninja.Quantity, ninja.Activated));
        Assert.Equal(("Shadow", 7, "race"), (ninja.Name, ninja.Order, ninja.Tags[0]));
        // Achievement ids count as kept data: the stored "levels" survives the file's "medals".
        // The new fox has nothing stored, so it takes the file's quantity and ids whole.
        Assert.Equal(["levels"], ninja.AchievementIds);
        Assert.Equal((1, "fox"), (Held(catalogue, "fox").Quantity, Held(catalogue, "fox").AchievementIds.Single()));
    }

    [Fact]
    public void A_change_saved_by_the_catalogue_survives_a_restart_before_the_next_start()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1), Skin("ninja", "Ninja", 1)));
        var catalogue = world.Start();
        // Adding through the catalogue saves it as part of the call, whereas adding on the product
        // itself needs a separate Save.
        world.Resolution(catalogue.TryAddProductQuantity(Held(catalogue, "ninja"), 1));

        world.Restart();

        // GetCatalogue is called without a start, so the stored copy alone must carry the
        // ownership.
        Assert.True(Held(world.Resolution(ShopSDK.GetCatalogue(false)), "ninja").IsOwned);
    }

    [Fact]
    public void A_stored_catalogue_that_is_not_JSON_falls_back_to_the_packaged_one_with_a_logged_error()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        // Cut off in the middle of a key, as by an interrupted write, so parsing fails and the
        // packaged file has to step in.
        world.Store(ShopCatalogue.CACHE_KEY, "{\"data\":[{\"skins\":{\"cat");
        world.Restart();

        var catalogue = world.Start();

        Assert.True(Held(catalogue, "basic").IsOwned);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains(ShopCatalogue.CACHE_KEY, StringComparison.Ordinal));
        Assert.Contains("\"product_id\":\"basic\"", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both texts are valid JSON, so parsing succeeds and the failure comes only when a catalogue
    /// is looked for inside.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":\"broken\",\"lifetime\":-1,\"date\":0}")]
    [InlineData("[1,2]")]
    public void A_stored_catalogue_that_holds_no_catalogue_is_reported_and_replaced_by_the_packaged_one(string stored)
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        world.Store(ShopCatalogue.CACHE_KEY, stored);
        world.Restart();

        var catalogue = world.Start();

        Assert.True(Held(catalogue, "basic").IsOwned);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains(ShopCatalogue.CACHE_KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_category_that_was_misformatted_takes_the_packaged_products_again()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        // The envelope is sound but the category is the number 5. The catalogue is reported as
        // misformatted, and the start fills in the packaged products again.
        world.Store(ShopCatalogue.CACHE_KEY, "{\"data\":[{\"skins\":5}],\"lifetime\":-1,\"date\":0}");
        world.Restart();

        var catalogue = world.Start();

        Assert.True(Held(catalogue, "basic").IsOwned);
        Assert.Contains(ShopCatalogue.MisformattedCatalogue, world.Logged(LogLevel.Error));
    }

    /// <summary>
    /// The three files fail in different ways: an empty array yields no catalogue, an array holding
    /// a number counts as an empty one, and text that can't be parsed leads on to a request, which
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("[]", ShopSDK.NoCatalogue)]
    [InlineData("[5]", ShopSDK.EmptyPackagedCatalogue)]
    [InlineData("not json", "OFFLINE SELECTED")]
    public void Without_a_usable_packaged_catalogue_the_first_start_fails_and_a_later_good_file_is_taken(string packaged, string message)
    {
        world.WritePackaged(ShopCatalogue.FILE_PATH, packaged);

        Assert.Equal(message, world.Rejection(ShopSDK.Init(false)).Message);

        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        // The failed start must leave nothing behind that blocks the next one, so after a restart
        // the good file is read normally.
        world.Restart();
        Assert.True(Held(world.Start(), "basic").IsOwned);
    }

    [Fact]
    public void A_broken_packaged_file_at_a_later_start_leaves_the_stored_catalogue_loaded_but_unrefreshed()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1), Skin("ninja", "Ninja", 1)));
        world.Start();
        world.WritePackaged(ShopCatalogue.FILE_PATH, "[]");
        world.Restart();

        // The same empty array that gave NoCatalogue at a first start is reported here as an empty
        // packaged catalogue, because a stored catalogue was already loaded. The start fails, yet
        // that catalogue goes on answering.
        Assert.Equal(ShopSDK.EmptyPackagedCatalogue, world.Rejection(ShopSDK.Init(false)).Message);

        Assert.Equal("Ninja", Held(world.Resolution(ShopSDK.GetCatalogue(false)), "ninja").Name);
    }

    [Fact]
    public void A_catalogue_with_a_skipped_category_needs_the_category_list_which_the_player_cannot_get()
    {
        // The value of "skins" is an array and not a category object, so it is skipped and the
        // catalogue counts as incomplete.
        world.PackCatalogue("{\"skins\":[],\"hats\":{\"category_id\":\"hats\"}}");

        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopSDK.GetCatalogue(false)).Message);
        // With the third argument true the incomplete catalogue is answered as it stands, without
        // asking for the list.
        Assert.Equal(["hats"], world.Resolution(ShopSDK.GetCatalogue(false, false, true)).Catalogue.Keys);
    }

    [Fact]
    public void The_categories_of_a_complete_catalogue_are_listed_without_a_request()
    {
        world.PackCatalogue("{\"skins\":{\"category_id\":\"skins\"},\"hats\":{\"category_id\":\"hats\"}}");

        var categories = world.Resolution(ShopSDK.GetCategories(false));

        Assert.Equal(["skins", "hats"], categories.Select(category => category.CategoryId));
    }

    [Fact]
    public void A_held_product_is_answered_as_that_very_object_and_the_catalogue_is_saved()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        var catalogue = world.Start();
        // Overwriting the saved text makes the later save visible, since the loaded catalogue
        // doesn't read it again.
        world.Store(ShopCatalogue.CACHE_KEY, "stale");

        var product = world.Resolution(ShopSDK.GetProduct("skins", "basic", false));

        Assert.Same(Held(catalogue, "basic"), product);
        // Frames are run before storage is read, because the save can land after the product has
        // been answered.
        world.RunFrames();
        Assert.StartsWith("{\"data\":[", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
        // The product is held but isn't a pack, so the typed request is rejected with the cast
        // error instead of answering null.
        Assert.IsType<InvalidCastException>(world.Rejection(ShopSDK.GetProduct<ShopProductPack>("skins", "basic", false)));
    }

    [Fact]
    public void A_product_the_category_lacks_is_asked_of_the_backend_and_its_failure_leaves_the_category_answering()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        var catalogue = world.Start();

        // The unknown id leads to a request that is refused. The checks below show that this
        // failure neither marks the category incomplete nor blocks later lookups in it.
        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopSDK.GetProduct("skins", "ghost", false)).Message);

        Assert.True(catalogue.Catalogue["skins"].IsComplete);
        Assert.Same(catalogue.Catalogue["skins"], world.Resolution(ShopSDK.GetCategory("skins", false)));
        Assert.Same(Held(catalogue, "basic"), world.Resolution(ShopSDK.GetProduct("skins", "basic", false)));
        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopSDK.GetCategory("hats", false)).Message);
        // The local lookup answers null for a missing category, where GetCategory rejects after
        // trying a request.
        Assert.Null(world.Resolution(ShopSDK.GetLocalCategory("hats", false)));
    }

    [Fact]
    public void A_missing_category_with_a_fallback_is_made_locally_with_the_requesting_product_and_saved_once()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        var catalogue = world.Start();
        // The cap comes from a category of its own that the catalogue doesn't know, so
        // GetLocalCategory has to build "hats" from the fallback and put the product in.
        var cap = new ShopCategory(Json("{\"category_id\":\"hats\",\"products\":[{\"category_id\":\"hats\",\"product_id\":\"cap\"}]}")).Products["cap"];
        world.Store(ShopCatalogue.CACHE_KEY, "stale");

        var category = world.Resolution(ShopSDK.GetLocalCategory("hats", false, Json("{\"name\":\"Hats\",\"multiOwnership\":true}"), cap))!;

        Assert.Same(category, catalogue.Catalogue["hats"]);
        Assert.Equal(("hats", true), (category.CategoryId, category.MultiOwnership));
        // The requesting product is placed as it is and not rebuilt from JSON, so references to it
        // stay valid.
        Assert.Same(cap, category.Products["cap"]);
        world.RunFrames();
        Assert.Contains("\"cap\"", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_product_read_on_its_own_finds_its_category_and_lands_in_the_catalogue()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        var catalogue = world.Start();

        // No category is passed and "gear" isn't packaged, so the embedded category serves to make
        // it. Its numeric field "grip" also tells which extra member to read from the product.
        var product = new ShopProduct(Json("{\"category_id\":\"gear\",\"product_id\":\"rope\",\"grip\":3,\"category\":{\"category_id\":\"gear\",\"fields\":[{\"name\":\"grip\",\"type\":\"N\"}]}}"));
        // The link and the insertion into the catalogue are complete only after these frames;
        // checking right after the constructor would be too early.
        world.RunFrames(2);

        Assert.Same(catalogue.Catalogue["gear"], product.Category);
        Assert.Same(product, catalogue.Catalogue["gear"].Products["rope"]);
        Assert.Equal(3, (int)product.CategoryFields["grip"]);
    }

    [Fact]
    public void Tags_and_levels_of_a_complete_held_category_answer_without_a_request()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1, "[\"levels\"]"), Skin("ninja", "Ninja", 1, 0, "[\"rewarded\",\"levels\"]")));
        world.Start();

        Assert.Equal(["basic", "ninja"], world.Resolution(ShopSDK.GetCategoryTag("skins", "levels", false)).Keys);
        // An unused tag gives an empty answer, not a rejection, because a complete category can
        // say that nothing matches.
        Assert.Empty(world.Resolution(ShopSDK.GetCategoryTag("skins", "premium", false)));
        Assert.Equal(["levels", "rewarded"], world.Resolution(ShopSDK.GetCategoryByTag("skins", false)).Keys);
        // The level query is rejected by the refused request even though the category is complete
        // and held, unlike the tag queries above.
        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopSDK.GetCategoryLevel("skins", ShopProduct.LEVELS.SILVER, false)).Message);
    }

    [Fact]
    public void A_reset_forgets_the_stored_catalogues_and_the_next_load_starts_again_from_the_packaged_file()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1), Skin("ninja", "Ninja", 1)));
        var catalogue = world.Start();
        world.Resolution(catalogue.TryAddProductQuantity(Held(catalogue, "ninja"), 1));
        // Save(true) writes under the back office's key, so the reset has both stored catalogues
        // to remove.
        new ShopCatalogue(Json(Catalogue())).Save(true);

        ShopSDK.Reset();

        Assert.Null(world.Stored(ShopCatalogue.CACHE_KEY));
        Assert.Null(world.Stored(ShopCatalogue.ADMIN_CACHE_KEY));
        var fresh = world.Resolution(ShopSDK.GetCatalogue(false));
        // A different object proves that the catalogue in memory was dropped along with the stored
        // text. Products taken from the old one no longer belong to the catalogue in use.
        Assert.NotSame(catalogue, fresh);
        Assert.False(Held(fresh, "ninja").IsOwned);
        // Starting again brings back the packaged quantity of basic, while the ninja added earlier
        // is gone for good.
        Assert.Equal(1, Held(world.Start(), "basic").Quantity);
    }

    [Fact]
    public void The_back_office_catalogue_is_kept_apart_from_the_players()
    {
        world.PackCatalogue(Catalogue(Skin("basic", "Basic", 0, 1)));
        var player = world.Start();

        // The back office's catalogue is put straight into the cache, so GetCatalogue(true) finds
        // it without a request. The last argument also has it stored, which the final check reads
        // back as a JSON object.
        DataCache.CacheOne(ShopCatalogue.ADMIN_CACHE_KEY, new ShopCatalogue(Json(Catalogue(Skin("robot", "Robot", 0)))), -1, TIME_UNIT.Milliseconds, true);

        var admin = world.Resolution(ShopSDK.GetCatalogue(true));
        Assert.NotSame(player, admin);
        Assert.Equal(["robot"], admin.Catalogue["skins"].Products.Keys);
        Assert.Equal(["basic"], world.Resolution(ShopSDK.GetCatalogue(false)).Catalogue["skins"].Products.Keys);
        Assert.IsType<JSONObject>(JSON.Parse(world.Stored(ShopCatalogue.ADMIN_CACHE_KEY)!));
    }
}
