using System.Text;
using Tolvar.Tools.Json;

namespace Tolvar.Tools.Records;

public static class DictionnaryExtensions
{
    // A key present in several dictionaries keeps the value of the first that has it.
    public static Dictionary<X, Y> Fuse<X, Y>(this IEnumerable<Dictionary<X, Y>> dict) where X : notnull
    {
        var fused = new Dictionary<X, Y>();
        foreach (var one in dict)
        {
            foreach (var (key, value) in one) fused.TryAdd(key, value);
        }
        return fused;
    }

    public static void Add<X, Y>(this Dictionary<X, Y> dict, Dictionary<X, Y> other, bool replace) where X : notnull
    {
        foreach (var (key, value) in other)
        {
            if (replace) dict[key] = value;
            else dict.TryAdd(key, value);
        }
    }

    public static string IntoString<X, Y>(this Dictionary<X, Y> dir) where X : notnull
    {
        var text = new StringBuilder("Directory<").Append(typeof(X).FullName).Append(", ").Append(typeof(Y).FullName).Append("> :");
        foreach (var (key, value) in dir) text.Append("\nKey : ").Append(key).Append(" - Value : ").Append(value);
        return text.ToString();
    }

    // Bools give flag members, numbers number members, records their ToJSON(); values that make
    // no node or an empty text are left out.
    public static JSONObject? ConvertToJSON<T>(this Dictionary<string, T>? dictionary)
    {
        if (dictionary is null) return null;
        var json = new JSONObject();
        foreach (var (key, value) in dictionary)
        {
            var node = JSONNode.FromObject(value);
            if (node != null) json.Add(key, node);
        }
        return json;
    }

    public static JSONObject? ConvertToJSON<T>(this Dictionary<string, List<T>>? dictionary) where T : JSONBasedClass
    {
        if (dictionary is null) return null;
        var json = new JSONObject();
        foreach (var (key, list) in dictionary)
        {
            var array = new JSONArray();
            // A missing record in a list is skipped rather than failing the whole conversion.
            foreach (var item in list) array.Add(item?.ToJSON());
            json.Add(key, array);
        }
        return json;
    }

    public static void DeepClear<X, Y>(this Dictionary<X, List<Y>> dir) where X : notnull
    {
        foreach (var list in dir.Values) list.Clear();
    }
}
