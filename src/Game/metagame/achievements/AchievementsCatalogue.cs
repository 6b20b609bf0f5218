using Quillo.Engine.Async;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// Every achievement by id, one catalogue for the whole process (player and back office alike). Each
// achievement is stored under its own key, with the list of keys beside them, so a value change saves
// one achievement only; the packaged "achievements.json" fills what the cache does not hold.
public class AchievementsCatalogue : JSONBasedClass
{
    public const string KEYS_CACHE_KEY = "ACHIEVEMENT_KEYS";
    public const string CACHE_KEY = "ACHIEVEMENTS";
    public const string ADMIN_CACHE_KEY = "ACHIEVEMENTS_ADMIN";
    public const string FILE_PATH = "achievements.json";

    private const string GetRoute = "/achievements/get";
    private const string AdminGetRoute = "/admin/achievements/get";
    private const string DataKey = "achievements";

    public AchievementsCatalogue()
    {
    }

    public AchievementsCatalogue(JSONObject? json)
    {
        Init(json);
    }

    public AchievementsCatalogue(JSONObject? json, bool sortThresholds)
    {
        Init(json, sortThresholds, false);
    }

    public static AchievementsCatalogue? Instance { get; private set; }

    // Iterated in insertion order.
    public Dictionary<string, Achievement> Achievements { get; } = [];

    public bool IsEmpty { get; private set; } = true;

    // Some cached achievement was missing or expired, so a refresh from the backend was asked for.
    public bool IsOutDated { get; private set; }

    public override void Init(JSONObject? json) => Init(json, true, false);

    // The key of each member wins over any "id" inside it. With keepUserData an achievement already
    // held keeps its value and takes the rest from the incoming one.
    public void Init(JSONObject? json, bool sortThresholds, bool keepUserData)
    {
        if (json == null) return;
        if (!keepUserData) Achievements.Clear();
        foreach (var id in json!.Keys)
        {
            if (json[id] is not JSONObject member) continue;
            member["id"] = id;
            if (Read(member, id, sortThresholds) is not { } achievement) continue;
            if (Achievements.TryGetValue(id, out var held)) held.Update(achievement, keepUserData);
            else Achievements[id] = achievement;
        }
        IsEmpty = false;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var (id, achievement) in Achievements) json.Add(id, achievement.ToJSON());
        return json;
    }

    public void Save(bool isAdmin = false)
    {
        var keys = new JSONArray();
        foreach (var (id, achievement) in Achievements)
        {
            keys.Add(id);
            achievement.Save(isAdmin);
        }
        DataCache.CacheJSONArray(KEYS_CACHE_KEY, keys, -1, TIME_UNIT.Milliseconds, true);
        PackagedFiles.SaveObject(FILE_PATH, ToJSON());
    }

    public void RegisterActionToken(string achievementId, string? actionId, string? actionToken, int thresholdIndex)
    {
        if (!Achievements.TryGetValue(achievementId, out var achievement))
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Achievement not found with id : " + achievementId);
            return;
        }
        achievement.RegisterActionToken(actionId, actionToken, thresholdIndex);
    }

    // The cache first, then the older one-entry layout, then the packaged file; a refresh from the
    // backend is asked for whenever the cache is empty or partly out of date. With isInit the packaged
    // catalogue is merged into the cached one, keeping the player's values.
    public static Promise<AchievementsCatalogue> Get(bool isAdmin, bool forceReset, bool isInit)
    {
        if (Instance is not null && !forceReset) return Promise<AchievementsCatalogue>.Resolved(Instance);
        var catalogue = new AchievementsCatalogue();
        catalogue.ReadCache(isAdmin);
        if (catalogue.IsEmpty) catalogue.Migrate(isAdmin);
        var refresh = catalogue.IsEmpty || catalogue.IsOutDated ? Refresh(isAdmin) : null;
        if (!catalogue.IsEmpty)
        {
            Instance = catalogue;
            if (!isInit) return Promise<AchievementsCatalogue>.Resolved(catalogue);
        }
        return PackagedFiles.GetObject(FILE_PATH)
            .Catch(error =>
            {
                KerrowLog.LogError(KerrowLog.LogSource.Achievements, "Cannot read the packaged " + FILE_PATH + ":", error.Message);
                return (JSONObject?)null;
            })
            .Then(file =>
            {
                if (file is null && catalogue.IsEmpty && refresh is not null) return refresh;
                catalogue.Init(file, true, isInit);
                Instance = catalogue;
                catalogue.Save(isAdmin);
                return Promise<AchievementsCatalogue>.Resolved(catalogue);
            });
    }

    // What a new start of the process sees.
    internal static void ForgetForRestart() => Instance = null;

    // An achievement that cannot be read is left out rather than losing the whole catalogue.
    private static Achievement? Read(JSONObject member, string id, bool sortThresholds)
    {
        try
        {
            return new Achievement(member, id, sortThresholds);
        }
        catch (FormatException error)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Achievements, "Cannot read the achievement " + id + ":", error.Message);
            return null;
        }
    }

    // An expired achievement still answers: only the backend could give a newer one.
    private void ReadCache(bool isAdmin)
    {
        if (DataCache.GetJSONArray(KEYS_CACHE_KEY) is not { } keys) return;
        var prefix = (isAdmin ? ADMIN_CACHE_KEY : CACHE_KEY) + "_";
        foreach (var key in keys.Children)
        {
            var id = key.Value;
            var achievement = DataCache.GetOne<Achievement>(prefix + id, out var entry);
            if (achievement is null && entry?.Data is not null) achievement = ReadExpired(entry, prefix + id, id);
            if (achievement is null || entry is null || !entry.IsValid()) IsOutDated = true;
            if (achievement is null) continue;
            Achievements[id] = achievement;
            IsEmpty = false;
        }
    }

    private static Achievement? ReadExpired(CachedData entry, string key, string id)
    {
        try
        {
            return entry.Extract<Achievement>(id);
        }
        catch (FormatException error)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Achievements, "The stored achievement " + key + " cannot be read:", error.Message);
            return null;
        }
    }

    // The whole catalogue under one key, as older versions stored it; moved to the layout by id, the
    // old entry left in place.
    private void Migrate(bool isAdmin)
    {
        try
        {
            var old = DataCache.GetOne<AchievementsCatalogue>(isAdmin ? ADMIN_CACHE_KEY : CACHE_KEY, out var entry);
            if (entry?.Data is null) return;
            old ??= entry.Extract<AchievementsCatalogue>(null);
            if (old is null || old.IsEmpty) throw new FormatException("the old entry holds no catalogue");
            foreach (var (id, achievement) in old.Achievements) Achievements[id] = achievement;
            IsEmpty = false;
            Save(isAdmin);
            IsOutDated = !entry.IsValid();
        }
        catch (Exception)
        {
            Achievements.Clear();
            IsEmpty = true;
            KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "Could not load old achievement data format");
        }
    }

    private static Promise<AchievementsCatalogue> Refresh(bool isAdmin)
    {
        return DataLoader.GetOne<AchievementsCatalogue>(isAdmin ? AdminGetRoute : GetRoute, DataKey, null, null, true, null, isAdmin, false, false,
                true, null, 3, TIME_UNIT.Hours)
            .Then(answer =>
            {
                var fresh = answer ?? new AchievementsCatalogue(new JSONObject());
                Instance = fresh;
                fresh.Save(isAdmin);
                return Promise<AchievementsCatalogue>.Resolved(fresh);
            });
    }
}
