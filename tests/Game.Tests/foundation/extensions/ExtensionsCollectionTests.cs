/*
 * Checks the collection helpers called as extension methods on lists, arrays and dictionaries:
 * pickers, shuffles and Print. Pickers answer a default instead of throwing on empty input,
 * Shuffled returns a copy while Shuffle works in place, and Print writes one warning per call.
 * Random picks are seeded, and shuffles are compared after sorting, so no assertion depends on
 * luck.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Logging;

namespace Quillo.Game.Tests.Foundation.Extensions;

public class ExtensionsCollectionTests
{
    [Fact]
    public void Pickers_answer_the_default_value_for_empty_collections()
    {
        // The standard LINQ First and Last throw on an empty sequence, so these assertions also
        // prove that the calls bind to the project's own methods. For int the answer 0 cannot be
        // told from a stored 0.
        Assert.Null(new List<string>().First());
        Assert.Null(new List<string>().Last());
        Assert.Null(new List<string>().Random());
        Assert.Equal(0, Array.Empty<int>().First());
        Assert.Equal(0, Array.Empty<int>().Last());
        Assert.Equal(0, Array.Empty<int>().Random());
        Assert.Equal(0f, new List<float>().Last());
    }

    [Fact]
    public void Pickers_answer_the_first_last_or_a_random_element()
    {
        var list = new List<string> { "a", "b", "c" };
        var array = new[] { 1, 2, 3 };
        EngineRandom.InitState(7);

        // With 200 draws from three elements each one turns up. Comparing sets also shows that
        // nothing outside the collection is returned.
        var drawn = Enumerable.Range(0, 200).Select(_ => list.Random()!).ToHashSet();
        var drawnFromArray = Enumerable.Range(0, 200).Select(_ => array.Random()).ToHashSet();

        Assert.Equal(("a", "c"), (list.First(), list.Last()));
        Assert.Equal((1, 3), (array.First(), array.Last()));
        Assert.Equal(list.ToHashSet(), drawn);
        Assert.Equal(array.ToHashSet(), drawnFromArray);
    }

    [Fact]
    public void Shuffles_keep_every_element_and_copies_leave_the_source()
    {
        var list = Enumerable.Range(0, 50).ToList();
        var array = Enumerable.Range(0, 50).ToArray();

        var shuffledList = list.Shuffled();
        var shuffledArray = array.Shuffled();
        // The sources must still be in their first order once the copies exist, which is why this
        // is checked before the in-place shuffles below.
        Assert.Equal(Enumerable.Range(0, 50), list);
        Assert.Equal(Enumerable.Range(0, 50), array);
        Assert.Equal(list, shuffledList.Order());
        Assert.Equal(array, shuffledArray.Order());

        list.Shuffle();
        array.Shuffle();
        // Sorting undoes the random order, so what is compared is the content: no element lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.Equal(Enumerable.Range(0, 50), array.Order());
    }

    [Fact]
    public void Prints_are_single_warnings()
    {
        using var log = new LogCapture();

        new List<int>().Print();
        new List<int> { 1, 2 }.Print();
        new[] { "x" }.Print();
        new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.Print();
        new Dictionary<string, int>().Print();

        // Lists and arrays print their count and then the joined items. Dictionaries print no
        // count and put ", " after each pair, the last included, so an empty one logs an empty
        // message.
        Assert.Equal(new[] { "[0]: ", "[2]: 1, 2", "[1]: x", "a: 1, b: 2, ", "" }, log.At(LogLevel.Warning));
        // Counts entries of all levels, so an extra line at another level would fail as well.
        Assert.Equal(5, log.Lines.Count);
    }
}
