using Quillo.Engine.Device;

namespace Tolvar.Tools.Extensions;

public static class IEnumerableExtensions
{
    // A new sequence; the source is left as it is.
    public static IEnumerable<T> Add<T>(this IEnumerable<T> sequence, T newElem) => [.. sequence, newElem];

    public static int GetRandomIndex<T>(this IList<T>? list) => list is null || list.Count == 0 ? 0 : EngineRandom.Range(0, list.Count);

    public static T? GetRandomElement<T>(this IList<T>? list) => list is null || list.Count == 0 ? default : list[GetRandomIndex(list)];

    // Walks from the last index down; each match removes the first element equal to it.
    public static List<T> RemoveFilter<T>(this List<T> list, Predicate<T> filter)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (filter(element)) list.Remove(element);
        }
        return list;
    }

    // The same walk; each match is removed and newElement appended (appended ones are not visited).
    public static List<T> ReplaceFilter<T>(this List<T> list, T newElement, Predicate<T> filter)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!filter(element)) continue;
            list.Remove(element);
            list.Add(newElement);
        }
        return list;
    }
}
