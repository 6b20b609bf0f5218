/*
 * Turns JSON objects and arrays into typed records, collections of records back into JSON, merges
 * JSON trees, and packs images as JSON. The record builders rest on ConvertInto, which creates a
 * record and passes it the JSON through Init. Since a record is itself a JSON node, it can sit
 * inside a tree: ConvertIntoList puts its records there, and the "Set" readers pick out elements
 * that already are of the wanted type. The Merge overloads call each other to walk nested objects
 * and arrays, and change the base they are given.
 */
using Quillo.Engine.Images;
using Tolvar.Tools.Json;

namespace Tolvar.Tools.Records;

// Conversions between JSON and typed records. The "Convert" forms build records from JSON;
// the "Set" forms collect records that an earlier conversion or a cache write already put into
// the tree. Every operation keeps the order of its source and never fails on shape.
public static class JSONExtensions
{
    public static T ConvertInto<T>(this JSONObject? json, string? id) where T : JSONBasedClass, new()
    {
        var record = new T();
        // Without JSON the record is returned as its constructor left it, and Init is not called.
        if (json != null) record.Init(json!, id);
        return record;
    }

    // Replaces each element of the array by its record, so a later SetIntoList finds them.
    public static List<T>? ConvertIntoList<T>(this JSONArray? array) where T : JSONBasedClass, new()
    {
        if (array == null) return null;
        var records = new List<T>(array!.Count);
        for (var i = 0; i < array.Count; i++)
        {
            // AsObject also accepts an element that already is a record, since a record answers
            // with its ToJSON(); a second conversion thus builds new records from the current
            // ones.
            var record = ConvertInto<T>(array[i].AsObject, null);
            array[i] = record;
            records.Add(record);
        }
        return records;
    }

    public static List<T>? SetIntoList<T>(this JSONArray? array) where T : JSONBasedClass
    {
        if (array == null) return null;
        var records = new List<T>();
        foreach (var element in array!.Children)
        {
            // Elements of another type are passed over, so the list can be shorter than the array
            // and its indexes need not match.
            if (element is T record) records.Add(record);
        }
        return records;
    }

    public static Dictionary<string, T> ConvertIntoDictionary<T>(this JSONObject? json) where T : JSONBasedClass, new()
    {
        var records = new Dictionary<string, T>();
        if (json == null) return records;
        // The key is passed on as the record's id. A value that is not a JSONObject still gets an
        // entry, holding a record without Init.
        foreach (var key in json!.Keys) records[key] = ConvertInto<T>(json[key] as JSONObject, key);
        return records;
    }

    public static Dictionary<string, T> SetIntoDictionary<T>(this JSONObject? json) where T : JSONBasedClass
    {
        var records = new Dictionary<string, T>();
        if (json == null) return records;
        foreach (var (key, value) in json!)
        {
            if (value is T record) records[key] = record;
        }
        return records;
    }

    public static Dictionary<string, List<T>> ConvertIntoListedDictionary<T>(this JSONObject? json) where T : JSONBasedClass, new()
    {
        var lists = new Dictionary<string, List<T>>();
        if (json == null) return lists;
        foreach (var (key, value) in json!)
        {
            if (value is not JSONArray array) continue;
            var records = new List<T>(array.Count);
            foreach (var element in array) records.Add(ConvertInto<T>(element as JSONObject, null));
            // An empty array leaves no key, so a caller must be ready for a missing key rather
            // than an empty list. Unlike ConvertIntoList, this leaves the tree as it was.
            if (records.Count > 0) lists[key] = records;
        }
        return lists;
    }

    public static Dictionary<string, List<T>> SetIntoListedDictionary<T>(this JSONObject? json) where T : JSONBasedClass
    {
        var lists = new Dictionary<string, List<T>>();
        if (json == null) return lists;
        foreach (var (key, value) in json!)
        {
            if (value is not JSONArray array) continue;
            var records = SetIntoList<T>(array)!;
            if (records.Count > 0) lists[key] = records;
        }
        return lists;
    }

    public static JSONArray ConvertIntoJSONArray<T>(this IEnumerable<T?>? list) where T : JSONBasedClass
    {
        var array = new JSONArray();
        if (list is null) return array;
        foreach (var item in list)
        {
            // Each record is written out as its ToJSON() and missing ones are dropped, whereas
            // SetIntoJSONArray adds the records themselves, which SetIntoList can collect again.
            if (item != null) array.Add(ToJSONSecure(item));
        }
        return array;
    }

    public static JSONArray? SetIntoJSONArray<T>(this IEnumerable<T?>? list) where T : JSONBasedClass
    {
        if (list is null) return null;
        var array = new JSONArray();
        foreach (var item in list) array.Add(item);
        return array;
    }

    public static JSONObject ToJSONSecure<T>(this T? record) where T : JSONBasedClass =>
        record == null ? new JSONObject() : record!.ToJSON();

    // A later object's member replaces an earlier one with the same key.
    public static JSONObject Fuse(this IEnumerable<JSONObject> objects)
    {
        var fused = new JSONObject();
        foreach (var json in objects)
        {
            foreach (var (key, value) in json) fused.Add(key, value);
        }
        return fused;
    }

    // Without replace: existing scalars stay, objects merge, arrays grow. With replace: new
    // scalars and arrays overwrite, objects still merge.
    public static JSONObject Merge(this JSONObject baseObject, JSONObject? newObject, bool replace)
    {
        if (newObject is null) return baseObject;
        foreach (var (key, value) in newObject)
        {
            // Has is asked first so that an absent key counts as null and takes the new value.
            // Merging {a:2, o:{y:2}, b:3} into {a:1, o:{x:1}} gives {a:1, o:{x:1, y:2}, b:3}; with
            // replace only a differs and becomes 2.
            var existing = baseObject.Has(key) ? baseObject[key] : null;
            if (existing is JSONObject baseChild && value is JSONObject newChild) Merge(baseChild, newChild, replace);
            else if (existing is JSONArray baseList && value is JSONArray newList && !replace) Merge(baseList, newList, false);
            else if (existing is null || replace) baseObject[key] = value;
        }
        return baseObject;
    }

    public static JSONArray Merge(this JSONArray baseArray, JSONArray? newArray, bool replace)
    {
        if (newArray is null) return baseArray;
        for (var i = 0; i < newArray.Count; i++)
        {
            var value = newArray[i];
            // Only objects at the same index merge; other elements are appended or, with replace,
            // overwrite that index. [1,2] with [3] gives [1,2,3], or [3,2] with replace. The
            // object overload handles arrays under replace itself by swapping the whole array, so
            // there the result is [3].
            if (baseArray[i] is JSONObject baseChild && value is JSONObject newChild) Merge(baseChild, newChild, replace);
            else if (replace) baseArray[i] = value;
            else baseArray.Add(value);
        }
        return baseArray;
    }

    public static JSONObject ConvertToJSON(this Image texture) => new()
    {
        ["width"] = texture.Width,
        ["height"] = texture.Height,
        ["texture"] = Convert.ToBase64String(texture.EncodePng()),
    };

    public static Image? ConvertToImage(this JSONObject json)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(json["texture"].Value);
        }
        catch (FormatException)
        {
            // Text that is not valid base64 gives null, the same answer as bytes that do not
            // decode to an image.
            return null;
        }
        var image = Image.Decode(bytes);
        if (image is null) return null;
        // The plain conversions read the size without adding missing members to the caller's object.
        int width = json["width"];
        int height = json["height"];
        // The stated size wins over the decoded one, but only when both sides are positive: a
        // 64x64 picture marked 32x32 is resized, while one with width 0 keeps its own size.
        if (width > 0 && height > 0 && (image.Width != width || image.Height != height)) image.Resize(width, height);
        return image;
    }
}
