/*
 * Checks the shop catalogue as a whole: reading its categories from the forms they can come in,
 * merging newer data into it, changing what the player owns, and saving it. Tests on parsing and
 * merging build a ShopCatalogue directly, while those on quantities pack a catalogue into
 * ShopWorld and work on the live one that Start returns. A save is seen at once through DataCache
 * but reaches the store only in the next frame, so a test runs frames before it reads the store.
 * Restarting the world shows what really lasted.
 */
using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopCatalogueTests : IDisposable
{
    /// <summary>
    /// The two categories differ in multiOwnership: a second basic skin is refused as one is
    /// already held, while the 3 bags of coins can grow. Ninja has no quantity, so it starts as not
    /// owned.
    /// </summary>
    private const string Skins = "{\"skins\":{\"category_id\":\"skins\",\"multiOwnership\":false,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"name\":\"Basic\",\"quantity\":1,\"activated\":true,\"released\":true},"
        + "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"name\":\"Ninja\",\"order\":1,\"released\":true}]},"
        + "\"coins\":{\"category_id\":\"coins\",\"multiOwnership\":true,\"products\":[{\"category_id\":\"coins\",\"product_id\":\"bag\",\"quantity\":3}]}}";

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes products as JSON texts; with none given, the category has an empty product array.
    /// </summary>
    private static ShopCategory Category(string id, params string[] products) =>
        new(Json("{\"category_id\":\"" + id + "\",\"products\":[" + string.Join(",", products) + "]}"));

    [Fact]
    public void A_catalogue_written_and_read_again_holds_the_same_categories_products_and_player_data()
    {
        // The text to compare with is a written one and not Skins itself, because writing adds
        // members Skins leaves out, such as a level of 0.
        var written = new ShopCatalogue(Json(Skins)).ToJSON().ToString();

        var again = new ShopCatalogue(Json(written));

        Assert.Equal(written, again.ToJSON().ToString());
        Assert.Equal(["skins", "coins"], again.Catalogue.Keys);
        Assert.Equal((1, true, 3), (again.Catalogue["skins"].Products["basic"].Quantity, again.Catalogue["skins"].Products["basic"].Activated,
            again.Catalogue["coins"].Products["bag"].Quantity));
        Assert.True(again.IsComplete);
    }

    [Fact]
    public void A_category_given_as_an_empty_array_is_skipped_and_noted()
    {
        // An empty array names no category and holds no product to take one from. It is passed
        // over and flagged, but does not make the catalogue incomplete.
        var catalogue = new ShopCatalogue(Json("{\"skins\":[]}"));

        Assert.Empty(catalogue.Catalogue);
        Assert.True(catalogue.SkippedEmptyCategories);
        Assert.True(catalogue.IsComplete);
    }

    [Fact]
    public void A_category_that_is_neither_array_nor_object_is_logged_once_and_left_empty_and_incomplete()
    {
        // The number 5 cannot be read as a category. An empty, incomplete one is kept under the
        // key hats, and that single one makes the whole catalogue incomplete.
        var catalogue = new ShopCatalogue(Json("{\"skins\":{\"category_id\":\"skins\"},\"hats\":5}"));

        Assert.Single(world.Logged(LogLevel.Error), ShopCatalogue.MisformattedCatalogue);
        Assert.False(catalogue.Catalogue["hats"].IsComplete);
        Assert.Empty(catalogue.Catalogue["hats"].Products);
        Assert.False(catalogue.IsComplete);
    }

    [Fact]
    public void The_backends_answer_gives_each_category_as_its_products_carrying_the_category()
    {
        // In this form a category is a bare array of products and its own data sits in a product's
        // "category" member, which is where the 3 for skins comes from.
        var catalogue = new ShopCatalogue(Json("{\"skins\":[{\"product_id\":\"a\",\"category_id\":\"skins\",\"category\":{\"category_id\":\"skins\",\"multiActivations\":3}}],"
            + "\"hats\":[{\"product_id\":\"h\",\"category\":{\"name\":\"Hats\"}}]}"));

        Assert.Equal((3, "a"), (catalogue.Catalogue["skins"].MultiActivations, catalogue.Catalogue["skins"].Products.Keys.Single()));
        // A category sent without its id is filed and saved under its key.
        Assert.Contains("\"hats\":{\"category_id\":\"hats\",\"name\":\"Hats\"", catalogue.ToJSON().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_refreshes_the_named_categories_and_keeps_the_others()
    {
        var catalogue = new ShopCatalogue(Json(Skins));

        // An object replaces what is held, even with an empty product list, so skins loses both
        // its products. An empty array is skipped, so coins keeps its bag.
        catalogue.Init(Json("{\"skins\":{\"category_id\":\"skins\",\"products\":[]},\"coins\":[]}"));

        Assert.Empty(catalogue.Catalogue["skins"].Products);
        Assert.Single(catalogue.Catalogue["coins"].Products);
    }

    [Fact]
    public void A_merge_keeping_the_players_data_inserts_new_categories_as_they_are_and_keeps_held_quantities()
    {
        var catalogue = new ShopCatalogue(Json(Skins));
        // The incoming basic has a new name but no quantity, so a merge that ignored the player's
        // data would lose the 1 held; robot is new and brings its own quantity.
        var newer = new ShopCatalogue(Json("{\"skins\":{\"category_id\":\"skins\",\"products\":[{\"category_id\":\"skins\",\"product_id\":\"basic\",\"name\":\"Original\"},"
            + "{\"category_id\":\"skins\",\"product_id\":\"robot\",\"quantity\":1}]},\"hats\":{\"category_id\":\"hats\"}}"));

        Assert.True(catalogue.Update(newer, true));

        var basic = catalogue.Catalogue["skins"].Products["basic"];
        Assert.Equal(("Original", 1, true), (basic.Name, basic.Quantity, basic.Activated));
        Assert.Equal(1, catalogue.Catalogue["skins"].Products["robot"].Quantity);
        // The new category goes in as the same object and not as a copy, so a later change to it
        // shows in both catalogues.
        Assert.Same(newer.Catalogue["hats"], catalogue.Catalogue["hats"]);
        // A category without an id has nothing to be filed under, and the merge answers false.
        Assert.False(catalogue.Update(new ShopCategory()));
    }

    [Fact]
    public void Adding_a_new_category_makes_the_catalogue_incomplete_and_both_kinds_of_addition_save()
    {
        var catalogue = new ShopCatalogue(Json(Skins));

        catalogue.AddCategory(Category("hats"));
        Assert.False(catalogue.IsComplete);
        // A save reaches the store in the next frame.
        world.RunFrames();
        Assert.Contains("\"hats\"", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);

        // The flag sends this save to the admin key. As hats is already held, the cap is merged
        // into it.
        catalogue.AddCategory(Category("hats", "{\"category_id\":\"hats\",\"product_id\":\"cap\"}"), true);
        world.RunFrames();
        Assert.Contains("cap", world.Stored(ShopCatalogue.ADMIN_CACHE_KEY)!, StringComparison.Ordinal);
        Assert.Single(catalogue.Catalogue["hats"].Products);
    }

    [Fact]
    public void The_saved_catalogue_never_expires_and_stays_when_the_player_logs_out()
    {
        var catalogue = new ShopCatalogue(Json(Skins));
        catalogue.Save();

        // No frame has run since Save, so the catalogue must survive this clearing while its write
        // may still be waiting.
        DataCache.RemoveAll();
        world.Restart();

        Assert.Equal(1, DataCache.GetOne<ShopCatalogue>(ShopCatalogue.CACHE_KEY)!.Catalogue["skins"].Products["basic"].Quantity);
    }

    [Fact]
    public void Quantity_operations_change_the_live_product_and_save_even_a_refused_addition()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();
        var basic = new ShopProductRef(Json("{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":1}"));
        var ninja = new ShopProductRef(Json("{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1}"));
        // A text no save would write is put in the store, so that its disappearance proves a save
        // took place.
        world.Store(ShopCatalogue.CACHE_KEY, "stale");

        // With these flags the refused addition answers null; without them, as below, it answers
        // the held product.
        Assert.Null(world.Resolution(catalogue.AddProductQuantity(basic, true, false, true)));
        world.RunFrames();
        Assert.DoesNotContain("stale", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
        Assert.Same(catalogue.Catalogue["skins"].Products["basic"], world.Resolution(catalogue.AddProductQuantity(basic)));

        world.Store(ShopCatalogue.CACHE_KEY, "stale");
        // One basic is already held and its category allows no second, so the answer is false, yet
        // the catalogue is saved all the same.
        Assert.False(world.Resolution(catalogue.TryAddProductQuantity(basic)));
        world.RunFrames();
        Assert.DoesNotContain("stale", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);

        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(ninja)));
        // Setting the quantity to 0 takes the skin away from the player, which is why it can be
        // set back to 1 just below.
        Assert.True(world.Resolution(catalogue.TrySetProductQuantity(catalogue.Catalogue["skins"].Products["basic"], 0)));
        Assert.False(catalogue.Catalogue["skins"].Products["basic"].IsOwned);
        Assert.Equal(1, world.Resolution(catalogue.SetProductQuantity(basic)).Quantity);
        // Ninja already has 1 from the addition above, so setting it to 1 changes nothing and
        // answers false.
        Assert.False(world.Resolution(catalogue.TrySetProductQuantity(ninja)));
        world.RunFrames();
        // The text pins the order in which a product's members are written as well as ninja's new
        // quantity.
        Assert.Contains("\"product_id\":\"ninja\",\"level\":0,\"promotion\":0,\"name\":\"Ninja\",\"prices\":{},\"quantity\":1",
            world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
    }

    // A claim files each of its prizes again, and every filing saves: the store gets the catalogue
    // once, in the next frame, as the last save left it, and a pause before then puts it on disk at once.
    [Fact]
    public void Saves_asked_for_before_a_frame_reach_the_store_in_it_and_the_disk_at_a_pause()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();
        var bag = catalogue.Catalogue["coins"].Products["bag"];
        // A save still waiting from the start is let out first; otherwise it would overwrite the
        // marker planted on the next line, and the check before the frame would fail.
        world.RunFrames();
        world.Store(ShopCatalogue.CACHE_KEY, "stale");

        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(bag, 2)));
        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(bag, 4)));
        // The store still holds the marker while the cache already answers 3 + 2 + 4 = 9: until a
        // frame runs, the cache is ahead of the store.
        Assert.Equal("stale", world.Stored(ShopCatalogue.CACHE_KEY));
        Assert.Equal(9, DataCache.GetOne<ShopCatalogue>(ShopCatalogue.CACHE_KEY)!.Catalogue["coins"].Products["bag"].Quantity);
        world.RunFrames();
        Assert.Contains("\"product_id\":\"bag\",", world.Stored(ShopCatalogue.CACHE_KEY)!, StringComparison.Ordinal);
        Assert.Equal(9, StoredBags());

        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(bag, 1)));
        // No frame runs between the addition and the pause, so the 10 found in the file was
        // written by the pause itself.
        world.SetPaused(true);
        Assert.Equal(10, StoredBags(File.ReadAllText(Path.Combine(DataFolder.Root, SavedSettings.FileName))));
        world.SetPaused(false);
        world.Restart();
        Assert.Equal(10, DataCache.GetOne<ShopCatalogue>(ShopCatalogue.CACHE_KEY)!.Catalogue["coins"].Products["bag"].Quantity);
    }

    // The bags the stored catalogue holds: in the store as the game reads it, or in the store file's text.
    private int StoredBags(string? storeFile = null)
    {
        // The store keeps the catalogue under a key derived from CACHE_KEY. The entry is itself
        // JSON text inside the store file, hence the second parse, and the catalogue is the first
        // element of its data array.
        var key = world.StoredKey(ShopCatalogue.CACHE_KEY);
        var entry = storeFile is null ? world.Stored(ShopCatalogue.CACHE_KEY)! : JsonDocument.Parse(storeFile).RootElement.GetProperty(key).GetString()!;
        return new ShopCatalogue(Json(entry)["data"][0].AsObject).Catalogue["coins"].Products["bag"].Quantity;
    }

    [Fact]
    public void A_rejected_quantity_change_leaves_the_product_and_its_stored_copy_as_they_were()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();

        // Adding -2 to the 1 held would give -1, so the change is rejected before the product is
        // touched.
        var error = world.Rejection(catalogue.AddProductQuantity(new ShopProductRef(Json("{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":-2}"))));

        Assert.Equal(ShopProduct.NegativeQuantity, error.Message);
        Assert.Equal(1, catalogue.Catalogue["skins"].Products["basic"].Quantity);
        // The restart drops what is in memory, so the second check reads the quantity again from
        // what was stored or packed.
        world.Restart();
        Assert.Equal(1, world.Start().Catalogue["skins"].Products["basic"].Quantity);
    }

    [Fact]
    public void Adding_a_product_merges_it_into_its_category_and_answers_the_held_one()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();
        var incoming = Category("skins", "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"name\":\"Shadow\"}", "{\"category_id\":\"skins\",\"product_id\":\"fox\"}");

        // Ninja is already held, so it is merged: the answer is the held object, now named Shadow.
        // Fox is new, so the incoming object itself is filed and answered.
        var merged = world.Resolution(catalogue.AddProduct(incoming.Products["ninja"]));
        var added = world.Resolution(catalogue.AddProduct(incoming.Products["fox"]));

        Assert.Same(catalogue.Catalogue["skins"].Products["ninja"], merged);
        Assert.Equal("Shadow", merged.Name);
        Assert.Same(incoming.Products["fox"], added);
        // The catalogue has no hats category, and AddProduct does not create one here: the call
        // ends in the offline refusal.
        Assert.Equal("OFFLINE SELECTED", world.Rejection(catalogue.AddProduct(Category("hats", "{\"category_id\":\"hats\",\"product_id\":\"cap\"}").Products["cap"])).Message);
    }
}
