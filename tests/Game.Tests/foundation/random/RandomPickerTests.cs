/*
 * Checks the random helpers: WeightedRandomizer, which draws items in proportion to their weights,
 * Shuffler, which hands out its items in shuffled cycles, and RandomUtils.RandomBool. Seeded
 * generators make the draws repeatable, and HighestDraw forces the one at the very top of the
 * range. Expected shares are checked within bounds, edge cases exactly.
 */
using Quillo.Engine.Device;
using Tolvar.Tools.Class;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.foundation.random;

public sealed class RandomPickerTests
{
    [Fact]
    public void Weighted_draws_follow_the_weights_and_never_pick_a_zero_weight()
    {
        var randomizer = new WeightedRandomizer<string>();
        randomizer.Add(1, "rare");
        randomizer.Add(3, "common");
        randomizer.Add(0, "never");
        var rng = new Random(7);
        var counts = new Dictionary<string, int> { ["rare"] = 0, ["common"] = 0, ["never"] = 0 };
        for (var i = 0; i < 8000; i++) counts[randomizer.RandomElement(rng)]++;

        Assert.Equal(0, counts["never"]);
        // A weight of 1 out of 4 is a share of 0.25, about 2000 of the 8000 draws; the bounds
        // allow 1760 to 2240.
        Assert.InRange(counts["rare"] / 8000.0, 0.22, 0.28);
    }

    // The sum of 0.1 and 0.2 rounds up as a float, so the highest draw of a generator lands past the last weight.
    [Theory]
    [InlineData(new[] { 0.1, 0.2 }, "b")]
    [InlineData(new[] { 0.1, 0.2, 0.0 }, "b")]
    [InlineData(new[] { 0.3, 0.0, 0.0 }, "a")]
    public void A_draw_past_the_last_weight_takes_the_last_item_that_can_be_drawn(double[] weights, string expected)
    {
        var randomizer = new WeightedRandomizer<string>();
        // Items are named a, b, c by position. With weights 0.1, 0.2 and 0 the answer must be b:
        // falling back to the last item added would hand out c, which has no weight.
        for (var i = 0; i < weights.Length; i++) randomizer.Add(weights[i], ((char)('a' + i)).ToString());

        Assert.Equal(expected, randomizer.RandomElement(new HighestDraw()));
    }

    [Fact]
    public void Only_zero_weights_leave_nothing_to_draw()
    {
        var randomizer = new WeightedRandomizer<string>(0, "a");
        randomizer.Add(0, "b");

        // The pool has items, so this is a different failure from the empty pool: the search ends
        // without one that may be drawn.
        Assert.Equal("This code is unreachable", Assert.Throws<InvalidOperationException>(() => randomizer.RandomElement(new HighestDraw())).Message);
    }

    [Fact]
    public void Normalize_keeps_the_draws_and_makes_the_weights_add_up_to_one()
    {
        var randomizer = new WeightedRandomizer<char>(2, 'a');
        randomizer.Add(6, 'b');
        var before = Enumerable.Range(0, 50).Select(_ => randomizer.RandomElement(new Random(3))).ToArray();
        randomizer.Normalize();
        // 2/8 and 6/8 are exact in binary, so no tolerance is needed.
        Assert.Equal(new[] { 0.25, 0.75 }, randomizer.Select(e => e.Weight));
        Assert.Equal(before, Enumerable.Range(0, 50).Select(_ => randomizer.RandomElement(new Random(3))));
    }

    [Fact]
    public void Empty_randomizer_and_empty_bag_fail_with_their_texts()
    {
        var empty = Assert.Throws<InvalidOperationException>(() => new WeightedRandomizer<int>().RandomElement());
        Assert.Equal("Cannot call next on a empty pool !", empty.Message);
        var bag = Assert.Throws<InvalidOperationException>(() => new Shuffler<int>().PopRandomElement());
        Assert.Equal("List of elements is empty !", bag.Message);
    }

    [Fact]
    public void Shuffle_bag_hands_out_a_cycle_without_repeats_and_skips_the_previous_last_item()
    {
        var bag = new Shuffler<char>("ABC", new Random(11));
        var first = new[] { bag.GetNext(), bag.GetNext(), bag.GetNext() };
        Assert.Equal("ABC", new string(first.Order().ToArray()));

        // The second cycle has two items, not three: if the first ended on B, only A and C are
        // handed out and the pool is then empty.
        var second = new[] { bag.GetNext(), bag.GetNext() };
        Assert.Equal(0, bag.PoolCount);
        Assert.DoesNotContain(first[2], second);
        Assert.Equal(2, second.Distinct().Count());
    }

    [Fact]
    public void Seeded_shuffle_repeats_its_order()
    {
        // Each call makes a new bag and a new generator from the same seed. Twenty draws from
        // seven items go through several refills, so the reshuffling is compared too.
        string Draw() { var bag = new Shuffler<char>("ABCDEFG", new Random(5)); return new string(Enumerable.Range(0, 20).Select(_ => bag.GetNext()).ToArray()); }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void Values_added_to_the_current_cycle_do_not_come_back_later()
    {
        var bag = new Shuffler<int>(new[] { 1 }, new Random(1));
        // These go into the current pool only. The 1 from the constructor is not in it yet and
        // comes with the next refill, which leaves 8 and 9 out.
        bag.AddRange(new[] { 8, 9 });
        var cycle = new[] { bag.GetNext(), bag.GetNext() };
        Assert.Equal(new[] { 8, 9 }, cycle.Order());
        Assert.Equal(1, bag.GetNext());
        // A bag of one item has to repeat it, as skipping the previous last item would leave
        // nothing to give.
        Assert.Equal(1, bag.GetNext());
    }

    [Fact]
    public void Random_bool_at_the_ends_of_the_rate()
    {
        // Seeds the shared generator behind RandomBool, so the number of hits below is the same on
        // each run.
        EngineRandom.InitState(42);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(RandomUtils.RandomBool(1f)));
        var hits = Enumerable.Range(0, 10000).Count(_ => RandomUtils.RandomBool(0.3f));
        // About 3000 hits are expected, a tenth more or less being allowed.
        Assert.InRange(hits, 2700, 3300);
    }

    // A generator at the top of its range: the largest double below 1.
    private sealed class HighestDraw : Random
    {
        public override double NextDouble() => Math.BitDecrement(1.0);
    }
}
