using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Tools.Cache;

// One cache entry: the cached array, how long it stays valid and when it was written.
public class CachedData : JSONBasedClass
{
    public JSONNode? Data;
    public long _lifetime;
    public double _date;

    // True when the entry was read back from the store; its elements are then plain JSON until converted.
    public bool FromCache;

    // Set once a problem with the stored entry has been logged, so that it is logged once.
    internal bool IsReported;

    public CachedData()
    {
    }

    public CachedData(JSONObject json)
    {
        Init(json);
    }

    public CachedData(JSONNode? data, long lifetime, double date)
    {
        Data = data;
        _lifetime = lifetime;
        _date = date;
        FromCache = false;
    }

    // A negative lifetime never expires; a lifetime of 0 is never valid.
    public bool IsValid()
    {
        if (Data == null) return false;
        return _lifetime < 0 || DataCache.GetTimeStamp() - _date < _lifetime;
    }

    public bool IsValid(out JSONNode? data)
    {
        var valid = IsValid();
        data = valid ? Data : null;
        return valid;
    }

    public JSONArray? GetJSONArray() => Data as JSONArray;

    public List<T>? ConvertToList<T>() where T : JSONBasedClass, new()
    {
        if (Data is not JSONArray array) return null;
        var list = FromCache ? JSONExtensions.ConvertIntoList<T>(array) : RecordsOf<T>(array);
        FromCache = false;
        return list;
    }

    public T? Extract<T>(string? id) where T : JSONBasedClass, new()
    {
        if (Data is not JSONArray array || array.Count == 0) return null;
        var first = array[0];
        T? record;
        if (FromCache) record = JSONExtensions.ConvertInto<T>(first.AsObject, id);
        else record = first as T ?? RecordFromPlainJson<T>(first, id);
        // A record made from plain JSON cached in this run is not put back: the caller's array stays plain.
        if (record is not null && FromCache) array[0] = record;
        return record;
    }

    public override void Init(JSONObject json)
    {
        Data = json["data"];
        _lifetime = json["lifetime"].AsLong;
        _date = json["date"].AsDouble;
        FromCache = true;
        if (Data == null) return;
        if (Data is JSONObject)
        {
            var wrapped = new JSONArray();
            wrapped.Add(Data);
            Data = wrapped;
        }
        else if (Data is not JSONArray && Data.AsString is { } text)
        {
            // A "data" member that holds JSON text reads as the JSON it holds.
            Data = JSON.Parse(text);
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("data", Data);
        json.Add("lifetime", new JSONNumber(_lifetime));
        json.Add("date", new JSONNumber(_date));
        return json;
    }

    // The text of ToJSON(), written straight from the entry: the store writes every entry this way,
    // without building the wrapping object and its two numbers first.
    internal string ToStoredText()
    {
        var builder = WriteBuffer.Take();
        try
        {
            builder.Append('{');
            var hasData = !JSONNode.IsNullLike(Data) && !Data!.HasNoText;
            if (hasData)
            {
                builder.Append("\"data\":");
                Data!.WriteNested(builder, 0, 0, JSON_TEXTMODE.Compact, 2);
            }
            builder.Append(hasData ? ",\"lifetime\":" : "\"lifetime\":");
            JSONText.AppendNumber(builder, _lifetime);
            builder.Append(",\"date\":");
            JSONText.AppendNumber(builder, _date);
            builder.Append('}');
            return builder.ToString();
        }
        finally
        {
            WriteBuffer.Give(builder);
        }
    }

    // Entries cached in this run hold either the records themselves (CacheList) or plain JSON
    // (CacheJSONArray, CacheJSONObject); the plain objects read as new records, like a stored entry does.
    private static List<T> RecordsOf<T>(JSONArray array) where T : JSONBasedClass, new()
    {
        var records = new List<T>();
        foreach (var element in array.Children)
        {
            var record = element as T ?? RecordFromPlainJson<T>(element, null);
            if (record is not null) records.Add(record);
        }
        return records;
    }

    private static T? RecordFromPlainJson<T>(JSONNode element, string? id) where T : JSONBasedClass, new()
    {
        if (element is JSONBasedClass || element is not JSONObject json) return null;
        return JSONExtensions.ConvertInto<T>(json, id);
    }
}
