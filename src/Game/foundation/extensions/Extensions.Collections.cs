/*
 * Picks, shuffles and prints lists, arrays and dictionaries. The random pickers draw from
 * EngineRandom, while the shuffles hand FisherYates a new System.Random on each call. The Shuffled
 * forms copy first and then run the in-place Shuffle on the copy.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Tolvar.Tools.Extensions;

// Element pickers, shuffles and prints of lists and arrays. Unlike ListExtension, the pickers
// here answer the default value for an empty collection instead of failing.
public static partial class Extensions
{
    /// <summary>
    /// For value types the default looks like a real element: an empty List&lt;int&gt; gives 0.
    /// </summary>
    public static T? First<T>(this List<T> list) => list.Count > 0 ? list[0] : default;

    public static T? First<T>(this T[] array) => array.Length > 0 ? array[0] : default;

    public static T? Last<T>(this List<T> list) => list.Count > 0 ? list[^1] : default;

    public static T? Last<T>(this T[] array) => array.Length > 0 ? array[^1] : default;

    public static T? Random<T>(this List<T> list) => list.Count > 0 ? list[EngineRandom.Range(0, list.Count)] : default;

    public static T? Random<T>(this T[] array) => array.Length > 0 ? array[EngineRandom.Range(0, array.Length)] : default;

    public static void Shuffle<T>(this List<T> list) => FisherYates.Shuffle(list, new System.Random());

    public static void Shuffle<T>(this T[] array) => FisherYates.Shuffle(array, new System.Random());

    public static List<T> Shuffled<T>(this List<T> list)
    {
        // The copy is shallow: the order of the source stays, but reference elements are shared.
        var copy = new List<T>(list);
        Shuffle(copy);
        return copy;
    }

    public static T[] Shuffled<T>(this T[] array)
    {
        var copy = (T[])array.Clone();
        Shuffle(copy);
        return copy;
    }

    /// <summary>
    /// Writes at warning level, where ListExtension.Print uses Log.
    /// </summary>
    public static void Print<T>(this List<T> list) => EngineLog.Warning(FisherYates.PrintText(list.Count, list));

    public static void Print<T>(this T[] array) => EngineLog.Warning(FisherYates.PrintText(array.Length, array));

    public static void Print<K, V>(this Dictionary<K, V> dictionary) where K : notnull
    {
        var text = new System.Text.StringBuilder();
        // Each pair ends with a separator, the last included: a single pair a, 1 prints "a: 1, ".
        foreach (var (key, value) in dictionary) text.Append(key).Append(": ").Append(value).Append(", ");
        EngineLog.Warning(text.ToString());
    }
}
