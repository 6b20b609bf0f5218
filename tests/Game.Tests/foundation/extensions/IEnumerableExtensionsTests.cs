/*
 * Checks the sequence and list helpers for adding, random picking, and filtering by predicate. Add
 * leaves its source alone, whereas RemoveFilter changes the list it is given and returns that same
 * list.
 */
using Quillo.Engine.Device;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public class IEnumerableExtensionsTests
{
    [Fact]
    public void Add_makes_a_new_sequence()
    {
        var source = new[] { 1, 2 };

        var added = IEnumerableExtensions.Add(source, 3);

        Assert.Equal(new[] { 1, 2, 3 }, added);
        Assert.Equal(new[] { 1, 2 }, source);
    }

    /// <summary>
    /// Null and empty lists are accepted. The index answered for them is 0, which is not a valid
    /// position in an empty list, so callers must check the length before using it.
    /// </summary>
    [Fact]
    public void Random_index_and_element_of_nothing_are_zero_and_default()
    {
        Assert.Equal(0, ((List<int>?)null).GetRandomIndex());
        Assert.Equal(0, new List<int>().GetRandomIndex());
        Assert.Null(((List<string>?)null).GetRandomElement());
        Assert.Null(new List<string>().GetRandomElement());

        EngineRandom.InitState(9);
        var list = new List<string> { "a", "b" };
        Assert.Equal(list.ToHashSet(), Enumerable.Range(0, 100).Select(_ => list.GetRandomElement()!).ToHashSet());
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new int[0])]
    [InlineData(new int[0], new int[0])]
    public void RemoveFilter_matching_everything_empties_the_list(int[] items, int[] expected)
    {
        var list = items.ToList();

        // Returning the same instance lets calls be chained, but it also means the caller's list
        // has been emptied.
        Assert.Same(list, list.RemoveFilter(_ => true));
        Assert.Equal(expected, list);
    }

    [Fact]
    public void RemoveFilter_removes_each_match_once_duplicates_included()
    {
        // The second 1 moves to a lower index once the first is removed, so this catches a walk
        // that skips or doubles matches.
        Assert.Equal(new[] { 2 }, new List<int> { 1, 2, 1 }.RemoveFilter(x => x == 1));
        Assert.Equal(new[] { 1, 3 }, new List<int> { 1, 2, 3 }.RemoveFilter(x => x == 2));
    }

    [Fact]
    public void ReplaceFilter_moves_replacements_to_the_end_without_visiting_them()
    {
        // The match is removed and the replacement appended: 1, 2, 3 becomes 1, 3, 9, so positions
        // are not kept.
        Assert.Equal(new[] { 1, 3, 9 }, new List<int> { 1, 2, 3 }.ReplaceFilter(9, x => x == 2));
        // The replacement matches the predicate itself. If appended items were visited, it would
        // be replaced again without end.
        Assert.Equal(new[] { 5, 2 }, new List<int> { 2, 5 }.ReplaceFilter(2, x => x == 2));
    }
}
