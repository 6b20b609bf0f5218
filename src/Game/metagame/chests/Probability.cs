using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Chest;

// One weighted entry of a chest's content: how many products of a category it gives, and its weight
// against the other entries of its element.
public class Probability : JSONBasedClass
{
    public string? CategoryId { get; set; }

    public int Quantity { get; set; }

    public int ItemProbability { get; set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        CategoryId = (string?)json!["category_id"];
        Quantity = json["quantity"];
        ItemProbability = json["probability"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("category_id", CategoryId);
        json.Add("quantity", Quantity);
        json.Add("probability", ItemProbability);
        return json;
    }
}
