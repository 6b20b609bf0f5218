using Quillo.Engine.Logging;

namespace Tolvar.Tools.Extensions;

// The array pickers and shuffles of Extensions under this namespace; Print writes at info level.
public static class ArrayExtension
{
    public static T? First<T>(this T[] array) => global::Extensions.First(array);

    public static T? Last<T>(this T[] array) => global::Extensions.Last(array);

    public static T? Random<T>(this T[] array) => global::Extensions.Random(array);

    public static void Shuffle<T>(this T[] array) => global::Extensions.Shuffle(array);

    public static T[] Shuffled<T>(this T[] array) => global::Extensions.Shuffled(array);

    public static void Print<T>(this T[] array) => EngineLog.Log(FisherYates.PrintText(array.Length, array));
}
