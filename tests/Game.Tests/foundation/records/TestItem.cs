using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

// The smallest record: an id, and a note of how it was filled.
public class TestItem : JSONBasedClass
{
    public string id = "";
    public string? givenId;
    public bool isInitialised;

    public override void Init(JSONObject json)
    {
        id = json["id"].AsString;
        isInitialised = true;
    }

    public override void Init(JSONObject json, string? id)
    {
        givenId = id;
        Init(json);
    }

    public override JSONObject ToJSON() => new() { ["id"] = id };
}
