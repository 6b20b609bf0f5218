/*
 * Turns one JSON element into weighted entries and level weights, and back through ToJSON. Init
 * replaces the contents of both lists, so reading again keeps no old values. PadLevels ends both
 * construction and reading, so any index below LevelCount is valid in LevelProbabilities.
 */
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Chest;

// One part of a chest's content: the weighted entries it draws from and a weight for each product
// level, at least one per level.
public class ChestElement : JSONBasedClass
{
    public const string LevelNotAList = "The chest element's \"level\" is not a list: ";

    public static readonly int LevelCount = Enum.GetValues<ShopProduct.LEVELS>().Length;

    public ChestElement()
    {
        PadLevels();
    }

    public ChestElement(JSONObject? json)
    {
        Init(json);
    }

    public List<Probability> Items { get; private set; } = [];

    public List<int> LevelProbabilities { get; } = [];

    public override void Init(JSONObject? json)
    {
        var source = json ?? new JSONObject();
        // A missing or non-list "type" gives no entries and no error, unlike a wrong "level"
        // below.
        Items = source["type"] is JSONArray items ? ReadItems(items) : [];
        LevelProbabilities.Clear();
        var levels = source["level"];
        if (levels is JSONArray array)
        {
            foreach (var weight in array) LevelProbabilities.Add(weight);
        }
        else if (levels != null)
        {
            // Padded before the throw, so the level rule holds even after a failed read;
            // ChestProduct catches the exception and drops the element.
            PadLevels();
            throw new FormatException(LevelNotAList + levels);
        }
        // If there were five levels, weights 10 and 20 would become 10, 20, 0, 0, 0; a longer list
        // is kept whole.
        PadLevels();
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("type", JSONExtensions.ConvertIntoJSONArray(Items));
        var levels = new JSONArray();
        foreach (var weight in LevelProbabilities) levels.Add(weight);
        json.Add("level", levels);
        return json;
    }

    private void PadLevels()
    {
        while (LevelProbabilities.Count < LevelCount) LevelProbabilities.Add(0);
    }

    private static List<Probability> ReadItems(JSONArray array)
    {
        var items = new List<Probability>(array.Count);
        foreach (var element in array)
        {
            var item = new Probability();
            // An element that is not an object arrives as null and leaves the entry at its
            // defaults, still counted in the list.
            item.Init(element as JSONObject);
            items.Add(item);
        }
        return items;
    }
}
