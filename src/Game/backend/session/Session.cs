using Quillo.Engine.Device;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Backend;

// The player's login session with the backend: the device id, the user id and token the backend
// issued, the backend's time of the login and whether the account is anonymous. One per process,
// loaded from the cache on first use and stored back under "UserSession".
public class Session : JSONBasedClass
{
    public const string CACHE_KEY = "UserSession";

    private static Session? _instance;

    public static Session Instance => _instance ??= Load();

    public string DeviceId { get; set; } = "";

    public string? Id { get; set; }

    // Sent with every player request; never part of a log text.
    public string? Token { get; set; }

    public string? Now { get; set; }

    public bool IsAnonymous { get; set; }

    public bool IsOpen => Id is not null;

    // A login answer: fills the session and stores it.
    public override void Init(JSONObject json) => Init(json, false);

    public void Init(JSONObject? json, bool isReload)
    {
        IsAnonymous = json is null;
        json ??= new JSONObject();
        Id = json["id"];
        Token = json["token"];
        Now = json["now"];
        if (json.Has("isAnonymous")) IsAnonymous = json["isAnonymous"];
        DeviceId = json.Has("deviceId") ? json["deviceId"].Value : DeviceInfo.UniqueIdentifier;
        if (!isReload) Save();
    }

    public void Save() => DataCache.CacheOne(CACHE_KEY, this, -1, TIME_UNIT.Milliseconds, false);

    public void Close()
    {
        Id = null;
        Token = null;
        Save();
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("deviceId", DeviceId);
        json.Add("id", Id);
        json.Add("token", Token);
        json.Add("now", Now);
        json.Add("isAnonymous", IsAnonymous);
        return json;
    }

    public override string ToString() =>
        $"[Session: DeviceId={DeviceId}, Id={Id}, Now={Now}, IsAnonymous={IsAnonymous}, IsOpen={IsOpen}]";

    // Its JSON texts leave the token out too; only the stored form, written into the cache, carries it.
    public override string Value
    {
        get => WithoutToken().ToString();
        set { }
    }

    public override string ToString(int aIndent) => WithoutToken().ToString(aIndent);

    // What a new start of the process sees: no session until the next read loads it again.
    internal static void ForgetForRestart() => _instance = null;

    // Loading reads the stored form without writing it back.
    private static Session Load()
    {
        var session = new Session();
        session.Init(DataCache.GetJSONObject(CACHE_KEY), true);
        return session;
    }

    private JSONObject WithoutToken()
    {
        var json = ToJSON();
        json.Remove("token");
        return json;
    }
}
