/*
 * Reads skin_table.json into typed rows and holds the packaged catalogue, achievements, icons,
 * skin assets and ghost file against them. Five of the tests compare shipped files with the table
 * without starting the shop. The last one copies files into a ShopWorld, starts the shop there and
 * asks the running services for the same facts. The table sits in a lazy static shared by the
 * tests, so its rows must stay unmodified, while each test gets a ShopWorld of its own.
 */
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Shop;

// Every shipped file that names skins agrees with the one skin table: the shop catalogue, the
// achievements and their prizes, the icons, the skin assets and the race ghosts' skins.
public sealed class SkinDataTests : IDisposable
{
    /// <summary>
    /// The unlock values that must each occur in at least one table row; the tag of the basic skin
    /// must also be one of them.
    /// </summary>
    private static readonly string[] pages = ["rewarded", "levels", "challenges", "race", "premium"];
    /// <summary>
    /// Gives the achievement that counts towards a whole page of skins. A page without an entry
    /// falls back to the skin's own id: a race skin is expected under "medals", but a rewarded skin
    /// with the id "fox" under an achievement "fox".
    /// </summary>
    private static readonly Dictionary<string, string> countedBy = new() { ["levels"] = "levels", ["challenges"] = "challenges", ["race"] = "medals" };

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed record SkinRow(string Id, string Name, string Unlock, bool Owned, int At);

    /// <summary>
    /// Parsed on first use. Lazy also keeps an exception thrown by its factory, so a malformed
    /// table fails each test that needs it with the same error.
    /// </summary>
    private static readonly Lazy<List<SkinRow>> table = new(() => Read("skin_table.json")["skins"].AsArray!.Children
        .Select(row => new SkinRow(row["id"].Value, row["name"].Value, row["unlock"].Value, row["owned"], row["at"])).ToList());

    private static List<SkinRow> Table => table.Value;

    private static JSONNode Read(string name) => JSON.Parse(CacheTestWorld.Shipped(name))!;

    /// <summary>
    /// The file's root holds the catalogue object as its first element, hence the index. Each call
    /// builds a new catalogue, so tests don't share products.
    /// </summary>
    private static ShopCategory PackagedSkins() => new ShopCatalogue(Read(ShopCatalogue.FILE_PATH)[0].AsObject).Catalogue["skins"];

    private static AchievementsCatalogue PackagedAchievements() => new(Read(AchievementsCatalogue.FILE_PATH)[0].AsObject);

    /// <summary>
    /// The mode completes the file name: "Normal" reads resources/Levels/NormalLevels.json. The
    /// count serves as the upper limit for achievement thresholds.
    /// </summary>
    private static int LevelCount(string mode) => Read("resources/Levels/" + mode + "Levels.json")["LevelDefinitions"].Count;

    [Fact]
    public void The_table_holds_at_least_24_distinct_lower_case_skins_with_basic_and_fills_the_five_pages()
    {
        Assert.True(Table.Count >= 24);
        Assert.Contains(Table, row => row.Id == "basic");
        // Equal counts with and without Distinct mean no id occurs twice, which the lookups by id
        // in the other tests rely on.
        Assert.Equal(Table.Count, Table.Select(row => row.Id).Distinct().Count());
        // Ids must be lower case because the asset and ghost checks lower the names they find
        // before comparing them with the ids.
        Assert.All(Table, row => Assert.Equal(row.Id.ToLowerInvariant(), row.Id));
        Assert.All(pages, page => Assert.Contains(Table, row => row.Unlock == page));
    }

    [Fact]
    public void The_catalogue_lists_every_skin_of_the_table_in_order_under_the_skin_rules()
    {
        var skins = PackagedSkins();

        // Compared as sequences, so a missing, extra or swapped product fails here.
        Assert.Equal(Table.Select(row => row.Id), skins.Products.Keys);
        Assert.Equal((3, false), (skins.MultiActivations, skins.MultiOwnership));
        foreach (var row in Table)
        {
            var product = skins.Products[row.Id];
            Assert.True(product.Released, row.Id);
            Assert.Equal(row.Unlock, product.Tags[0]);
            Assert.Equal(row.Owned ? 1 : 0, product.Quantity);
            Assert.Equal(row.Name, product.Name);
            // Order is the zero-based position in the table, so inserting a row in the middle
            // shifts the expected order of the products after it.
            Assert.Equal(Table.IndexOf(row), product.Order);
            Assert.Equal(row.Owned ? [] : [countedBy.GetValueOrDefault(row.Unlock, row.Id)], product.AchievementIds);
        }
        Assert.Contains(skins.Products["basic"].Tags[0], pages);
        Assert.All(Table.Where(row => row.Unlock == "premium"), row => Assert.True(row.Owned, row.Id));
    }

    [Fact]
    public void Each_unlockable_skin_is_the_prize_of_one_threshold_at_its_value_reachable_in_the_shipped_levels()
    {
        var achievements = PackagedAchievements();
        var prizes = achievements.Achievements.Values.SelectMany(achievement => achievement.Thresholds!).ToList();

        // Covers the prizes of all achievements: a threshold that gives coins, or two of a skin,
        // would fail here.
        Assert.All(prizes, threshold => Assert.Equal(("skins", 1), (threshold.Prize!.CategoryId, threshold.Prize.Quantity)));
        Assert.Equal(prizes.Count, prizes.Select(threshold => threshold.Prize!.ProductId).Distinct().Count());
        foreach (var row in Table)
        {
            // Gives null when no threshold awards the skin, which is right for an owned one, and
            // throws when two do.
            var threshold = prizes.SingleOrDefault(candidate => candidate.Prize!.ProductId == row.Id);
            if (row.Owned)
            {
                Assert.Null(threshold);
                continue;
            }
            Assert.NotNull(threshold);
            Assert.Equal(row.At, threshold.ThresholdValue);
            Assert.Equal(countedBy.GetValueOrDefault(row.Unlock, row.Id), threshold.Achievement!.Id);
            Assert.False(string.IsNullOrEmpty(threshold.Description), row.Id);
        }
        // The range includes both ends: with 40 shipped levels a threshold of 40 passes, and 41
        // fails because no player could reach it.
        Assert.All(achievements.Achievements["levels"].Thresholds!, threshold => Assert.InRange(threshold.ThresholdValue, 1, LevelCount("Normal")));
        Assert.All(achievements.Achievements["challenges"].Thresholds!, threshold => Assert.InRange(threshold.ThresholdValue, 1, LevelCount("Challenge")));
        Assert.NotEmpty(achievements.Achievements["medals"].Thresholds!);
    }

    [Fact]
    public void Every_skin_icon_is_a_packaged_picture_at_the_products_address()
    {
        foreach (var product in PackagedSkins().Products.Values)
        {
            // Follows the path from address to picture: the id split out of the icon's URL gives
            // the sprite path, and the first element of the record there is read as the image.
            var id = Tolvar.Services.Data.Media.GetSplittedURL(product.IconURL!)!.Value.Id;
            var record = new CachedImage(Read(Tolvar.Services.Data.Media.GetSpritePath(id))[0].AsObject);
            var sprite = record.GetSprite();

            Assert.NotNull(sprite);
            Assert.Equal((128, 128), (sprite.Texture.Width, sprite.Texture.Height));
            // A figure, not an empty picture: its middle is opaque and its corner clear.
            Assert.Equal((255, 0), (sprite.Texture.GetPixel(64, 70).A, sprite.Texture.GetPixel(0, 127).A));
        }
    }

    [Fact]
    public void The_skin_assets_and_the_race_ghosts_name_only_skins_of_the_table()
    {
        var ids = Table.Select(row => row.Id).ToHashSet();
        var resources = Path.Combine(AppContext.BaseDirectory, "data", "resources");

        // Skin assets are recognised by their type member, not by folder, so they may lie anywhere
        // under resources.
        var assets = Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories)
            .Where(file => JSON.Parse(File.ReadAllText(file))?["type"].Value == "PlayerSkinScriptable")
            .Select(Path.GetFileNameWithoutExtension).ToList();
        // Both sides are sorted because directory enumeration promises no order. An asset file
        // Fox.json matches the id "fox".
        if (assets.Count > 0) Assert.Equal(ids.Order(), assets.Select(name => name!.ToLowerInvariant()).Order());
        foreach (var name in assets)
        {
            // The name keeps the file's own case here. For Fox the two patterns are
            // FoxAnimationController.* and FoxFinishAnimationController.*; the first doesn't match
            // the second, so both files are needed.
            Assert.NotEmpty(Directory.EnumerateFiles(resources, name + "AnimationController.*", SearchOption.AllDirectories));
            Assert.NotEmpty(Directory.EnumerateFiles(resources, name + "FinishAnimationController.*", SearchOption.AllDirectories));
        }

        var ghosts = Path.Combine(resources, "Ghosts", "GhostSaver.json");
        Assert.All(SkinNames(JSON.Parse(File.ReadAllText(ghosts))), skin => Assert.Contains(skin.ToLowerInvariant(), ids));
    }

    [Fact]
    public void The_shipped_shop_starts_with_its_owned_skins_and_finds_each_skins_threshold_and_icon()
    {
        // The files must be written before the shop starts. Relative paths keep the packaged
        // names, and the filter takes the two catalogues and what lies under medias.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "data"), "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "data"), file);
            if (name == ShopCatalogue.FILE_PATH || name == AchievementsCatalogue.FILE_PATH || name.StartsWith("medias", StringComparison.Ordinal)) world.WritePackaged(name, File.ReadAllText(file));
        }

        var skins = world.Start().Catalogue["skins"];

        Assert.Equal(Table.Where(row => row.Owned).Select(row => row.Id), skins.GetOwnedProducts().Keys);
        foreach (var row in Table)
        {
            var product = skins.Products[row.Id];
            // An owned skin's threshold request ends in an error, so Settle hands back result and
            // error together instead of failing the test. The value -1 below stands for no
            // threshold.
            var (threshold, error) = world.Settle(product.GetAchievementThreshold());
            Assert.Equal(row.Owned ? -1 : row.At, threshold?.ThresholdValue ?? -1);
            if (row.Owned) Assert.Equal(ShopProduct.NotLinkedToAchievement, error!.Message);
            Assert.Equal(128, world.Resolution(product.GetIcon()).Texture.Width);
        }
    }

    // Skin names a ghost file carries: the member "skin" as a text or as an asset path ending in the name.
    private static IEnumerable<string> SkinNames(JSONNode? node)
    {
        // A null node or a plain value matches neither branch and yields nothing, which ends the
        // recursion.
        if (node is JSONObject json)
        {
            foreach (var (key, value) in json)
            {
                // The order of the cases matters: a text is taken whole, an asset path such as
                // "Skins/Fox" gives "Fox", and other values, even under "skin", are searched
                // further down.
                if (key == "skin" && value is JSONString text) yield return text.Value;
                else if (key == "skin" && value["asset"] is JSONString asset) yield return asset.Value.Split('/')[^1];
                else foreach (var name in SkinNames(value)) yield return name;
            }
        }
        else if (node is JSONArray array)
        {
            foreach (var element in array) foreach (var name in SkinNames(element)) yield return name;
        }
    }
}
