namespace Tolvar.Tools.Extensions;

// The one shuffle of the toolkit: in place, from the end, one draw per position above the first.
internal static class FisherYates
{
    public static void Shuffle<T>(IList<T> items, Random random)
    {
        var n = items.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (items[k], items[n]) = (items[n], items[k]);
        }
    }

    public static string PrintText<T>(int count, IEnumerable<T> items) => "[" + count + "]: " + string.Join(", ", items);
}
