using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

public partial class ShopCategory
{
    // A custom field that every product of the category carries at the top level of its JSON.
    public class Field : JSONBasedClass
    {
        public enum TYPE
        {
            STRING = 0,
            NUMBER = 1,
            BOOLEAN = 2,
            LIST = 3,
            MAP = 4,
            FILE = 5,
        }

        private static readonly string[] letters = ["S", "N", "B", "L", "M", "F"];

        public Field()
        {
        }

        public Field(JSONObject? json)
        {
            Init(json);
        }

        public TYPE Type { get; private set; }

        public string? Name { get; private set; }

        // An unknown letter, or none, leaves the type as it was.
        public override void Init(JSONObject? json)
        {
            if (json == null) return;
            var index = Array.IndexOf(letters, (string?)json!["type"]);
            if (index >= 0) Type = (TYPE)index;
            Name = (string?)json["name"];
        }

        public override JSONObject ToJSON()
        {
            var json = new JSONObject();
            json.Add("name", Name);
            if (Type >= TYPE.STRING && Type <= TYPE.FILE) json.Add("type", letters[(int)Type]);
            return json;
        }
    }
}
