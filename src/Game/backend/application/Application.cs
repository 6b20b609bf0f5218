using System.Globalization;
using Quillo.Engine.Device;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Applications;

// The backend's record of this game app: names and slugs, store ids, version and build number,
// build-signing data, live-ops values and the configuration of the SDK modules it uses.
public class Application : JSONBasedClass
{
    public const string VersionFormatError = "Your Version Number should be M.m.b (3 digits).";

    public Application()
    {
        VersionNumber = AppInfo.Version;
    }

    public Application(JSONObject? json) : this()
    {
        Init(json);
    }

    public string? Name { get; set; }

    public string? Slug { get; set; }

    public string? IconURL { get; set; }

    public string? OrgSlug { get; set; }

    public string? iOSAppId { get; set; }

    public string? AndroidAppId { get; set; }

    public string? VersionNumber { get; set; }

    public int BuildNumber { get; set; }

    public string KeyStoreName { get; set; } = "";

    // Read from the back office for the build tooling; never written into the record's JSON, so it is
    // neither cached nor logged with it.
    public string KeyStorePass { get; set; } = "";

    public JSONObject LiveOps { get; set; } = new();

    public DailyRewardConfig? DailyReward { get; set; }

    public Dictionary<string, JSONObject?> ModulesConfig { get; } = new();

    // A member counts as present when reading it does not give null (a JSON null is absent).
    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        Name = json["name"];
        Slug = json["slug"];
        IconURL = json["icon_url"];
        var organization = json["organization"]["slug"];
        OrgSlug = organization != null ? organization : json["orgSlug"];
        iOSAppId = (string?)json["iosAppId"] ?? iOSAppId ?? "";
        AndroidAppId = (string?)json["androidAppId"] ?? AndroidAppId ?? "com." + OrgSlug + "." + Slug;
        VersionNumber = (string?)json["versionNumber"] ?? VersionNumber ?? "0.0.1";
        if (json["buildNumber"] != null) BuildNumber = json["buildNumber"];
        KeyStoreName = (string?)json["keystoreName"] ?? "";
        KeyStorePass = (string?)json["keystorePass"] ?? "";
        LiveOps = json["liveOps"] as JSONObject ?? new JSONObject();
        var modules = json["modules"] as JSONObject;
        if (modules?["daily_reward"] is JSONObject dailyReward) DailyReward = new DailyRewardConfig(dailyReward);
        ModulesConfig.Clear();
        if (modules is null) return;
        foreach (var (name, module) in modules) ModulesConfig[name] = module as JSONObject;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("name", Name);
        json.Add("slug", Slug);
        json.Add("orgSlug", OrgSlug);
        json.Add("iosAppId", iOSAppId);
        json.Add("androidAppId", AndroidAppId);
        json.Add("versionNumber", VersionNumber);
        json.Add("buildNumber", BuildNumber);
        json.Add("icon_url", IconURL);
        json.Add("keystoreName", KeyStoreName);
        json.Add("modules", ModulesJSON());
        json.Add("liveOps", LiveOps);
        json.Add("daily_reward", DailyReward);
        return json;
    }

    // Applications are kept by slug.
    public override string GetPageIndex(string pageIndexKey = "") => Slug!;

    // M.m.b with build number n gives M x 1000000 + m x 10000 + b x 100 + n.
    public int GetAndroidVersionCode()
    {
        var parts = (VersionNumber ?? "").Split('.');
        if (parts.Length != 3) throw new FormatException(VersionFormatError);
        var major = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var minor = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var patch = int.Parse(parts[2], CultureInfo.InvariantCulture);
        return major * 1000000 + minor * 10000 + patch * 100 + BuildNumber;
    }

    private JSONObject ModulesJSON()
    {
        var modules = new JSONObject();
        foreach (var (name, module) in ModulesConfig)
        {
            // A module whose value was not an object is written as null, which the object leaves out.
            modules.Add(name, module);
        }
        return modules;
    }
}
