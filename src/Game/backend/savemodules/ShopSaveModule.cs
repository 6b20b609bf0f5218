/*
 * Tracks which shop elements are unlocked and which one is active, and converts that state to JSON
 * and back. Unlock has to come before Activate, because Activate checks the list. Both change
 * memory only; the state reaches the cache through Save or through UserDataSaver's caching and
 * pushing.
 */
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.Data.SaveModules;

// The shop's unlocked element ids and the one active element, which must be unlocked.
public class ShopSaveModule : DataSaveModule
{
    public string? activeElement;
    public List<string> unlockedElements = [];

    public ShopSaveModule()
    {
        Delay = -1;
        TimeUnit = TIME_UNIT.Milliseconds;
        KeepOnLogout = false;
        Reset();
    }

    public string? Activated => activeElement;

    public bool IsActive(string id) => activeElement is not null && activeElement == id;

    public bool IsUnlocked(string id) => unlockedElements.Contains(id);

    public void Unlock(string id)
    {
        // The check keeps an id from being listed twice when it is unlocked again.
        if (!unlockedElements.Contains(id)) unlockedElements.Add(id);
    }

    public void Activate(string id)
    {
        // An id that is not unlocked is ignored without an error, and the previous active element
        // stays.
        if (IsUnlocked(id)) activeElement = id;
    }

    public override void Reset()
    {
        activeElement = null;
        unlockedElements = [];
    }

    // Appends to the current list: callers reset first.
    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        activeElement = json["active_element"];
        if (json["unlocked_elements"] is not JSONArray unlocked) return;
        foreach (var id in unlocked.Children) unlockedElements.Add(id.Value);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("active_element", activeElement);
        // With nothing unlocked the member is left out; Init accepts that and adds nothing.
        if (unlockedElements.Count == 0) return json;
        var unlocked = new JSONArray();
        foreach (var id in unlockedElements) unlocked.Add(new JSONString(id));
        json["unlocked_elements"] = unlocked;
        return json;
    }
}
