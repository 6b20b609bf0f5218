using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.Data.SaveModules;

// A free key/value module: its JSON form is its object itself.
public class GlobalSaveModule : DataSaveModule
{
    public JSONObject obj = new();

    public GlobalSaveModule()
    {
        Delay = -1;
        TimeUnit = TIME_UNIT.Milliseconds;
        KeepOnLogout = false;
        Reset();
    }

    // The object's own rule applies: a null-like value or one with an empty text is not stored.
    public void Set(string key, JSONNode? value) => obj.Add(key, value);

    public JSONNode? Get(string key, JSONNode? defaultValue) => obj.Has(key) ? obj[key] : defaultValue;

    public bool HasKey(string key) => obj.Has(key);

    public void DeleteKey(string? key)
    {
        if (key is null) return;
        obj.Remove(key);
    }

    public override void Reset() => obj = new JSONObject();

    // A pulled or cached value that is not an object leaves an empty module.
    public override void Init(JSONObject? json) => obj = json ?? new JSONObject();

    public override JSONObject ToJSON() => obj;
}
