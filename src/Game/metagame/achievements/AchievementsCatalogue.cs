using Quillo.Engine.Async;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// Every achievement by id, one catalogue for the whole process. Until the achievements controller
// keeps the player's values in the cache, the catalogue is the packaged "achievements.json".
public class AchievementsCatalogue : JSONBasedClass
{
    public const string FILE_PATH = "achievements.json";

    public AchievementsCatalogue()
    {
    }

    public AchievementsCatalogue(JSONObject? json)
    {
        Init(json);
    }

    public static AchievementsCatalogue? Instance { get; private set; }

    // Iterated in insertion order.
    public Dictionary<string, Achievement> Achievements { get; } = [];

    public bool IsEmpty { get; private set; } = true;

    // The key of each member wins over any "id" inside it.
    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Achievements.Clear();
        foreach (var (id, value) in json!)
        {
            if (value is not JSONObject member) continue;
            var achievement = new Achievement();
            achievement.Init(member, id, true);
            Achievements[id] = achievement;
        }
        IsEmpty = false;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var (id, achievement) in Achievements) json.Add(id, achievement.ToJSON());
        return json;
    }

    public static Promise<AchievementsCatalogue> Get(bool isAdmin, bool forceReset, bool isInit)
    {
        if (Instance is not null && !forceReset) return Promise<AchievementsCatalogue>.Resolved(Instance);
        return PackagedFiles.GetObject(FILE_PATH).Then(json =>
        {
            Instance = new AchievementsCatalogue(json ?? throw new FormatException("The packaged " + FILE_PATH + " holds no catalogue"));
            return Promise<AchievementsCatalogue>.Resolved(Instance);
        });
    }

    // What a new start of the process sees.
    internal static void ForgetForRestart() => Instance = null;
}
