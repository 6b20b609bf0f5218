/*
 * Picks list elements by an index that may lie outside the list, and copies, shuffles and prints
 * lists. The three index pickers call RequireElements first and then map the index into the list.
 */
using Quillo.Engine.Logging;

namespace Tolvar.Tools.Extensions;

// Element pickers by clamping, looping and ping-pong; unlike Extensions, these fail on an
// empty list (and the looped one on a negative index) with an index-out-of-range error.
public static class ListExtension
{
    /// <summary>
    /// The result is a new list in either case; a negative count gives an empty one.
    /// </summary>
    public static List<T> GetFirstXItem<T>(this List<T> list, int count) =>
        count < list.Count ? list.GetRange(0, Math.Max(0, count)) : new List<T>(list);

    /// <summary>
    /// Passing a seeded Random makes the order repeatable.
    /// </summary>
    public static void Shuffle<T>(this List<T> list, Random? random = null) => FisherYates.Shuffle(list, random ?? new Random());

    public static List<T> Shuffled<T>(this List<T> list, Random? random = null)
    {
        var copy = new List<T>(list);
        Shuffle(copy, random);
        return copy;
    }

    public static T ClampElement<T>(this List<T> list, int index)
    {
        RequireElements(list, index);
        // With three elements, -4 gives the first and 9 the last.
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    public static T LoopElement<T>(this List<T> list, int index)
    {
        RequireElements(list, index);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "a looped index cannot be negative");
        return list[index % list.Count];
    }

    // For 3 elements, indices 0 to 5 give elements 0, 1, 2, 2, 1, 0.
    public static T PingPongElement<T>(this List<T> list, int index)
    {
        RequireElements(list, index);
        var i = index % list.Count;
        var pass = index / list.Count;
        // Odd passes run backwards: index 4 of three has i = 1 and pass = 1, giving element 3 - 1
        // - 1 = 1.
        return pass % 2 == 0 ? list[i] : list[list.Count - 1 - i];
    }

    /// <summary>
    /// On an empty list Next(0, 0) returns 0 and the indexer throws.
    /// </summary>
    public static T RandomElement<T>(this List<T> list, Random? random = null) => list[(random ?? new Random()).Next(0, list.Count)];

    public static bool IsInRange<T>(this List<T> list, int index) => index >= 0 && index < list.Count;

    public static void Print<T>(this List<T> list) => EngineLog.Log(FisherYates.PrintText(list.Count, list));

    private static void RequireElements<T>(List<T> list, int index)
    {
        // Without this check, an empty list would surface as a division by zero or a bad clamp
        // range.
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(index), index, "the list is empty");
    }
}
