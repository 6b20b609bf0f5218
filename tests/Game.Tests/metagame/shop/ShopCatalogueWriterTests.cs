/*
 * Checks that a catalogue's ToString, which writes straight from the records, gives the same text
 * as building its ToJSON tree and writing that. AssertWritesItsTree makes the comparison three
 * ways, and the tests apply it to a table of unusual catalogues and to a live one after a series
 * of changes. Other tests look at what reaches the store, at nesting too deep to write, and at the
 * error logged for a category without an id. A member added to one of the two writers has to be
 * added to the other in the same place, or these tests fail.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

// The catalogue writes its text straight from its records; every byte must be what its ToJSON tree
// writes, as that is what the store held before and what older saves hold.
public sealed class ShopCatalogueWriterTests : IDisposable
{
    /// <summary>
    /// Besides quantities, this catalogue has tags, a price and a multiActivations value, so the
    /// played catalogue takes the writer through those members too.
    /// </summary>
    private const string Skins = "{\"skins\":{\"category_id\":\"skins\",\"multiOwnership\":false,\"multiActivations\":3,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"name\":\"Basic\",\"quantity\":1,\"activated\":true,\"released\":true,\"tags\":[\"levels\"]},"
        + "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"name\":\"Ninja\",\"order\":1,\"released\":true,\"prices\":{\"coins\":250}}]},"
        + "\"coins\":{\"category_id\":\"coins\",\"multiOwnership\":true,\"products\":[{\"category_id\":\"coins\",\"product_id\":\"bag\",\"quantity\":3}]}}";

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pairs a name, used in the failure message, with the JSON to read. Each entry aims at
    /// something the two writers could do differently: escapes and a lone surrogate, the ends of
    /// the int range, doubles such as 1e300 and -0.0, category fields that share a name with a
    /// product's member, or two categories under one id. The shipped file wraps its catalogue in
    /// one more pair of brackets, which the [1..^1] cuts off after trimming.
    /// </summary>
    public static TheoryData<string, string> Catalogues() => new()
    {
        { "plain", Skins },
        { "shipped", Shipped(ShopCatalogue.FILE_PATH).Trim()[1..^1] },
        {
            "unicode and escapes",
            "{\"rénard \\\"s\\\"\":{\"category_id\":\"rénard \\\"s\\\"\",\"name\":\"Füchse 🦊 日本語\",\"icon_url\":\"C:\\\\icons\\\\fox.png\",\"products\":["
            + "{\"category_id\":\"rénard \\\"s\\\"\",\"product_id\":\"fox\\n1\",\"name\":\"line\\nbreak\\ttab\\rret\\bback\\fform \\u0001 \\ud83e\\udd8a\",\"name_locale\":\"\\ud800 alone\","
            + "\"tags\":[\"\",\"a\\\"b\",\"\\\\\",\"ß\"],\"achievement_ids\":[\"ünï\"],\"assets\":{\"icône\":{\"width\":10,\"image\":\"https://e.example/é.png\"},\"big\":{\"json\":\"\",\"height\":-4}}}]}}"
        },
        {
            "numbers",
            "{\"n\":{\"category_id\":\"n\",\"multiActivations\":-7,\"products\":["
            + "{\"category_id\":\"n\",\"product_id\":\"max\",\"quantity\":2147483647,\"order\":-2147483648,\"level\":3,\"promotion\":-1,"
            + "\"prices\":{\"soft_currency\":-3,\"premium_currency\":1999999999,\"coins\":0},"
            + "\"custom\":{\"big\":1e300,\"tenth\":0.1,\"zero\":-0.0,\"long\":123456789012345678,\"small\":-1.5e-300,\"nested\":[1,{\"b\":null,\"t\":true},[]]}}]}}"
        },
        {
            "category fields",
            "{\"gear\":{\"category_id\":\"gear\",\"fields\":[{\"name\":\"color\",\"type\":\"S\"},{\"name\":\"power\",\"type\":\"N\"},{\"name\":\"\",\"type\":\"B\"},{\"type\":\"Q\"}],\"products\":["
            + "{\"category_id\":\"gear\",\"product_id\":\"hat\",\"color\":\"rouge\",\"power\":3},"
            + "{\"category_id\":\"gear\",\"product_id\":\"cap\",\"color\":\"\",\"power\":{\"min\":1,\"max\":[2]}}]}}"
        },
        {
            "a category field named like a product's member",
            "{\"gear\":{\"category_id\":\"gear\",\"fields\":[{\"name\":\"name\",\"type\":\"S\"},{\"name\":\"quantity\",\"type\":\"N\"}],\"products\":["
            + "{\"category_id\":\"gear\",\"product_id\":\"hat\",\"name\":\"Hat\",\"quantity\":\"many\"},{\"category_id\":\"gear\",\"product_id\":\"cap\"}]}}"
        },
        {
            "packs and chests",
            "{\"product_packs\":{\"category_id\":\"product_packs\",\"products\":[{\"category_id\":\"product_packs\",\"product_id\":\"start\",\"name\":\"Start\","
            + "\"content\":[{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1},{\"category_id\":\"coins\",\"product_id\":\"bag\",\"quantity\":2}]}]},"
            + "\"chests\":{\"category_id\":\"chests\",\"products\":[{\"category_id\":\"chests\",\"product_id\":\"wooden\",\"prices\":{\"coins\":60},"
            + "\"probabilities\":[{\"type\":[{\"category_id\":\"skins\",\"quantity\":1,\"probability\":100}],\"level\":[80,20,0,0]}],\"activationTime\":900}]},"
            + "\"skins\":{\"category_id\":\"skins\",\"products\":[{\"category_id\":\"skins\",\"product_id\":\"basic\"}]}}"
        },
        {
            "chests with category fields",
            "{\"chests\":{\"category_id\":\"chests\",\"fields\":[{\"name\":\"color\",\"type\":\"S\"},{\"name\":\"activationTime\",\"type\":\"N\"}],\"products\":["
            + "{\"category_id\":\"chests\",\"product_id\":\"gold\",\"color\":\"or\",\"activationTime\":60,\"probabilities\":[{\"type\":[{\"category_id\":\"skins\",\"quantity\":2,\"probability\":50.5}],\"level\":[1]}]},"
            + "{\"category_id\":\"chests\",\"product_id\":\"plain\",\"color\":\"gris\"}]}}"
        },
        {
            "chests with a field that is not the chest's",
            "{\"chests\":{\"category_id\":\"chests\",\"fields\":[{\"name\":\"color\",\"type\":\"S\"}],\"products\":["
            + "{\"category_id\":\"chests\",\"product_id\":\"gold\",\"color\":\"or\",\"activationTime\":60,\"probabilities\":[{\"type\":[],\"level\":[1,2,3,4,5]},{}]}]}}"
        },
        { "empty categories", "{\"a\":{\"category_id\":\"a\",\"products\":[]},\"b\":{\"category_id\":\"b\"}}" },
        { "two categories under one id", "{\"a\":{\"category_id\":\"x\",\"name\":\"A\"},\"b\":{\"category_id\":\"x\",\"name\":\"B\"},\"c\":{\"category_id\":\"c\"}}" },
        { "a category without an id", "{\"skins\":{\"category_id\":\"skins\"},\"hats\":5}" },
        { "no categories", "{}" },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void The_catalogue_writes_the_text_of_its_json_tree(string name, string json)
    {
        var catalogue = new ShopCatalogue(Json(json));

        AssertWritesItsTree(catalogue, name);
    }

    /// <summary>
    /// The same object is written again and again, so a writer that kept text from an earlier call
    /// would be caught by the next comparison.
    /// </summary>
    [Fact]
    public void A_played_catalogue_writes_the_text_of_its_json_tree_after_every_change()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();
        var bag = catalogue.Catalogue["coins"].Products["bag"];
        var ninja = catalogue.Catalogue["skins"].Products["ninja"];
        AssertWritesItsTree(catalogue, "started");

        // The bags go from 3 to 43, which also changes the number of digits written.
        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(bag, 40)));
        AssertWritesItsTree(catalogue, "a quantity added");
        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(ninja, 1)));
        // These flags are set on the records directly and not through the catalogue, so the writer
        // has to read the products as they are at the time of writing.
        ninja.Activated = true;
        catalogue.Catalogue["skins"].Products["basic"].Activated = false;
        AssertWritesItsTree(catalogue, "a skin bought and worn");
        catalogue.AddCategory(new ShopCategory(Json("{\"category_id\":\"hats\",\"name\":\"Chapeaux «été»\",\"products\":[{\"category_id\":\"hats\",\"product_id\":\"cap\"}]}")));
        AssertWritesItsTree(catalogue, "a category added");
        // Custom data is free JSON, here an array of a text and a number, which the writer has to
        // take in as it stands.
        ninja.CustomData.Add("seen", ArrayOf("menu", 2));
        AssertWritesItsTree(catalogue, "custom data given");
    }

    [Fact]
    public void The_store_gets_the_text_of_the_catalogues_json_tree()
    {
        world.PackCatalogue(Skins);
        var catalogue = world.Start();
        // Lets out whatever the start has left waiting, so that the entry read below comes from
        // the quantity change.
        world.RunFrames();

        Assert.True(world.Resolution(catalogue.TryAddProductQuantity(catalogue.Catalogue["coins"].Products["bag"], 2)));
        world.RunFrames();

        // The cache wraps the catalogue in an entry; the lifetime of -1 stands for one that does
        // not expire. The comparison stops at the date, whose value is not known beforehand. The
        // tree can be built after the save because nothing changes the catalogue in between.
        Assert.StartsWith("{\"data\":[" + catalogue.ToJSON().ToString() + "],\"lifetime\":-1,\"date\":", world.Stored(ShopCatalogue.CACHE_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_nested_too_deep_is_refused_as_its_tree_is()
    {
        var catalogue = new ShopCatalogue(Json(Skins));
        var deepest = new JSONObject();
        // The object is attached first and deepened afterwards: the catalogue holds this same
        // object, so what the loop adds below it becomes part of the catalogue.
        catalogue.Catalogue["skins"].Products["basic"].CustomData.Add("deep", deepest);
        // The loop alone adds MaxDepth levels, and the catalogue, the category, the product and
        // its custom data already lie above them, so the limit is passed whatever its value.
        for (var i = 0; i < JSONNode.MaxDepth; i++)
        {
            var inner = new JSONObject();
            deepest.Add("in", inner);
            deepest = inner;
        }
        deepest.Add("end", 1);

        var tree = Assert.Throws<InvalidOperationException>(() => catalogue.ToJSON().ToString());
        // The direct writer must keep the depth limit itself, as it builds no tree that would
        // check it, and must fail with the same exception and message.
        var written = Assert.Throws<InvalidOperationException>(catalogue.ToString);

        Assert.Equal(JSONNode.TooDeepToWrite, tree.Message);
        Assert.Equal(tree.Message, written.Message);
    }

    [Fact]
    public void A_category_without_an_id_is_still_logged_when_the_catalogue_is_written()
    {
        var catalogue = new ShopCatalogue(Json("{\"skins\":{\"category_id\":\"skins\"},\"hats\":5}"));
        // Reading the 5 given for hats already logs an error, so the log is emptied to leave what
        // the writing adds.
        world.Log.Clear();

        // The text is written once and kept, because the line in the log is counted and a second
        // write could add another.
        var text = catalogue.ToString();

        Assert.DoesNotContain("hats", text, StringComparison.Ordinal);
        Assert.Single(world.Logged(LogLevel.Error), line => line.StartsWith("A shop category without id is not saved: ", StringComparison.Ordinal));
    }

    // Alone, inside the cache's entry, and indented, as the log and the packaged file write it.
    private static void AssertWritesItsTree(ShopCatalogue catalogue, string state)
    {
        var tree = catalogue.ToJSON();
        // The texts are compared with == instead of Assert.Equal so that a failure names the state
        // and shows both in full.
        Assert.True(tree.ToString() == catalogue.ToString(), state + ": " + catalogue + "\n is not\n" + tree);
        // Here the catalogue is written as a node inside another node, a different way in from
        // calling its own ToString. Both entries get the same fixed lifetime and date, so they can
        // differ only in the catalogue's text.
        var entry = new CachedData(ArrayOf(catalogue), -1, 1.5e12).ToJSON().ToString();
        var treeEntry = new CachedData(ArrayOf(tree), -1, 1.5e12).ToJSON().ToString();
        Assert.True(treeEntry == entry, state + " in the cache's entry");
        // Indented output places its own line breaks and spaces, so matching compact texts do not
        // prove this one.
        Assert.Equal(tree.ToString(2), catalogue.ToString(2));
    }

    /// <summary>
    /// Takes nodes, so a catalogue can go in beside its tree, and texts and numbers are converted
    /// on the way in, as in ArrayOf("menu", 2).
    /// </summary>
    private static JSONArray ArrayOf(params JSONNode[] elements)
    {
        var array = new JSONArray();
        foreach (var element in elements) array.Add(element);
        return array;
    }
}
