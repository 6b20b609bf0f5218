/*
 * Checks the list and array helpers: picking by clamped, looped or ping-pong index, taking the
 * first items, shuffling, and printing. Where randomness matters, a ScriptedRandom supplies the
 * draws and records the bounds it was asked for, so results can be traced exactly. Print and the
 * array pickers are called through their class names, which states exactly which of the same-named
 * helpers is under test.
 */
using Quillo.Engine.Logging;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public class ListExtensionTests
{
    /// <summary>
    /// Shared by the tests as static data, so it may only be read; shuffling it would change the
    /// outcome of others.
    /// </summary>
    private static readonly List<string> Abc = ["A", "B", "C"];

    [Fact]
    public void PingPongElement_goes_there_and_back()
    {
        // Both ends are repeated, which makes a cycle of six for three items: index 2 and 3 give
        // C, 5 and 6 give A.
        Assert.Equal(new[] { "A", "B", "C", "C", "B", "A", "A", "B" }, Enumerable.Range(0, 8).Select(i => Abc.PingPongElement(i)));
    }

    /// <summary>
    /// Indexes below the list take the first item and those above take the last: -3 becomes 0 and
    /// 99 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-3, "A")]
    [InlineData(1, "B")]
    [InlineData(99, "C")]
    public void ClampElement_clamps_the_index(int index, string expected)
    {
        Assert.Equal(expected, Abc.ClampElement(index));
    }

    /// <summary>
    /// The remainder picks the item: 4 % 3 = 1 gives B and 6 % 3 = 0 gives A.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(4, "B")]
    [InlineData(6, "A")]
    public void LoopElement_wraps_the_index(int index, string expected)
    {
        Assert.Equal(expected, Abc.LoopElement(index));
    }

    /// <summary>
    /// Wraps each picker in a delegate so that one theory can hold them all to the same exception
    /// type. Even clamping cannot help here, as an empty list has no valid index.
    /// </summary>
    public static TheoryData<Func<List<string>, string>> FailingPickers => new()
    {
        list => list.ClampElement(0),
        list => list.LoopElement(0),
        list => list.PingPongElement(0),
        list => list.RandomElement(),
    };

    [Theory]
    [MemberData(nameof(FailingPickers))]
    public void Pickers_fail_on_an_empty_list(Func<List<string>, string> pick)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => pick([]));
    }

    [Fact]
    public void LoopElement_fails_on_a_negative_index()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Abc.LoopElement(-1));
    }

    /// <summary>
    /// A count of 9 is cut to the five items present, and zero or a negative count gives an empty
    /// list instead of an error.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(9, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(0, new int[0])]
    [InlineData(-2, new int[0])]
    public void GetFirstXItem_takes_at_most_the_whole_list(int count, int[] expected)
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };

        var first = list.GetFirstXItem(count);

        Assert.Equal(expected, first);
        // The result is a separate list even when it holds all the items, so a caller may change
        // it freely.
        Assert.NotSame(list, first);
    }

    [Fact]
    public void The_shuffle_draws_from_the_end_and_swaps()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var random = new ScriptedRandom(0, 2, 0);

        list.Shuffle(random);

        // n=4 draws 0: swap 0,3; n=3 draws 2: no move; n=2 draws 0: swap 0,1.
        Assert.Equal(new[] { "b", "d", "c", "a" }, list);
        // The bound shrinks by one per step and stops at 2, since a single remaining item has
        // nowhere to go.
        Assert.Equal(new[] { 4, 3, 2 }, random.Bounds);
    }

    [Fact]
    public void Short_lists_are_not_shuffled_and_draw_nothing()
    {
        // No draws are scripted and none may be requested, so short lists do not advance a
        // generator shared with other code.
        var random = new ScriptedRandom();
        var one = new List<int> { 7 };

        one.Shuffle(random);
        new List<int>().Shuffle(random);
        var copy = one.Shuffled(random);

        Assert.Empty(random.Bounds);
        Assert.Equal(new[] { 7 }, copy);
    }

    [Fact]
    public void RandomElement_and_range_test_follow_the_generator_and_bounds()
    {
        // The scripted draw is used directly as the index, so 2 picks the third item.
        Assert.Equal("C", Abc.RandomElement(new ScriptedRandom(2)));
        Assert.True(Abc.IsInRange(2));
        Assert.False(Abc.IsInRange(3));
        Assert.False(Abc.IsInRange(-1));
    }

    [Fact]
    public void Prints_go_to_the_information_log()
    {
        using var log = new LogCapture();

        // The extension-style Print in the collection tests logs the same text as a warning; this
        // one logs at the plain Log level.
        ListExtension.Print(new List<int> { 1, 2 });
        ArrayExtension.Print(new[] { "x", "y" });

        Assert.Equal(new[] { (LogLevel.Log, "[2]: 1, 2"), (LogLevel.Log, "[2]: x, y") }, log.Lines);
    }

    [Fact]
    public void Array_pickers_match_the_general_ones()
    {
        var array = new[] { 3, 4 };
        var empty = Array.Empty<string>();

        Assert.Equal((3, 4), (ArrayExtension.First(array), ArrayExtension.Last(array)));
        Assert.Null(ArrayExtension.First(empty));
        Assert.Null(ArrayExtension.Random(empty));
        Assert.Equal(new[] { 3, 4 }, ArrayExtension.Shuffled(array).Order());
    }
}
