/*
 * A minimal record with an id and a name, read from and written to JSON, for the loader tests.
 */
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Backend.Loader;

// A record the loader can merge: the same id is the same product.
public sealed class TestProduct : JSONBasedClass
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public override void Init(JSONObject json)
    {
        Id = json["id"];
        Name = json["name"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("id", Id);
        json.Add("name", Name);
        return json;
    }

    /// <summary>
    /// Compares ids alone, so a renamed product still matches and is updated instead of replaced.
    /// </summary>
    public override bool IsSame(JSONBasedClass other) => other is TestProduct product && product.Id == Id;

    public override bool Update(JSONBasedClass other)
    {
        // The cast needs another TestProduct, which a prior IsSame match guarantees.
        Name = ((TestProduct)other).Name;
        return true;
    }
}
