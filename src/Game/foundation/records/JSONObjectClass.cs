using Tolvar.Tools.Json;

namespace Tolvar.Tools.Records;

// The record that only carries a free JSON object, for callers that want a plain object
// rather than a typed record.
public class JSONObjectClass : JSONBasedClass
{
    public JSONObject Data = new();

    public JSONObjectClass()
    {
    }

    public JSONObjectClass(JSONObject? json)
    {
        Init(json);
    }

    public override void Init(JSONObject? json) => Data = json == null ? new JSONObject() : json;

    public override JSONObject ToJSON() => Data;

    public override string GetPageIndex(string pageIndexKey = "") => Data.ToString();
}
