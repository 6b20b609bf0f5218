using Quillo.Engine.Async;
using Tolvar.Tools.Json;

namespace Tolvar.Services.Applications;

// Typed reads of the selected application's live-ops values, each with a default. Every read goes
// through the selected application; nothing is kept here.
public static class LiveOps
{
    public static Promise<JSONObject> GetAll() =>
        ApplicationController.GetSelectedApplication(false).Then(application => Promise<JSONObject>.Resolved(application.LiveOps));

    public static Promise<int> GetInt(string key, int defaultValue) => Read(key, member => member != null ? member.AsInt : defaultValue);

    public static Promise<float> GetFloat(string key, float defaultValue) => Read(key, member => member != null ? member.AsFloat : defaultValue);

    public static Promise<bool> GetBool(string key, bool defaultValue) => Read(key, member => member != null ? member.AsBool : defaultValue);

    public static Promise<string?> GetString(string key, string? defaultValue) => Read(key, member => (string?)member ?? defaultValue);

    // A missing key reads as a new empty object, which the live-ops values then hold under that key;
    // a member of another kind gives the default.
    public static Promise<JSONObject?> GetJsonObject(string key, JSONObject? defaultValue = null) =>
        Read(key, member => member.AsObject ?? defaultValue);

    public static Promise<JSONArray?> GetJsonArray(string key, JSONArray? defaultValue = null) =>
        Read(key, member => member.AsArray ?? defaultValue);

    private static Promise<T> Read<T>(string key, Func<JSONNode, T> convert) =>
        GetAll().Then(values => Promise<T>.Resolved(convert(values[key])));
}
