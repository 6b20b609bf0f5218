using Quillo.Engine.Device;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.BackOffice;

// A back-office member's session on one backend environment. Kept in memory only: every session
// starts closed, and Save stores nothing.
public class MemberSession : JSONBasedClass
{
    public const string CACHE_KEY = "MEMBER_SESSION";
    public const string DeviceIdPrefix = "ADMIN_";

    public MemberSession()
    {
        Init(new JSONObject());
    }

    public MemberSession(WorkspaceSettings.ENVIRONMENT environment) : this()
    {
        Environment = environment;
    }

    public WorkspaceSettings.ENVIRONMENT Environment { get; }

    public string? Id { get; set; }

    // Sent with every back-office request; never part of a log text.
    public string? Token { get; set; }

    public string DeviceId { get; set; } = "";

    public bool IsOpen => Id is not null && Token is not null;

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        Id = json["id"];
        Token = json["token"];
        DeviceId = json.Has("deviceId") ? json["deviceId"].Value : DeviceIdPrefix + DeviceInfo.UniqueIdentifier;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("id", Id);
        json.Add("token", Token);
        json.Add("deviceId", DeviceId);
        return json;
    }

    public void Open(JSONObject? json) => Init(json);

    public void Close()
    {
        Id = null;
        Token = null;
    }

    public void Save()
    {
    }

    // A session that finds its way into a log line shows no token.
    public override string ToString() => $"[MemberSession: Environment={Environment}, DeviceId={DeviceId}, Id={Id}, IsOpen={IsOpen}]";

    // Its JSON texts leave the token out too; only the stored form, written into the cache, carries it.
    public override string Value
    {
        get => WithoutToken().ToString();
        set { }
    }

    public override string ToString(int aIndent) => WithoutToken().ToString(aIndent);

    private JSONObject WithoutToken()
    {
        var json = ToJSON();
        json.Remove("token");
        return json;
    }
}
