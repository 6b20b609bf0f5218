/*
 * Checks the engine's random numbers: seeds must repeat, integer ranges exclude their top and
 * float ranges include both ends. The generator is one shared static state, so a test whose draws
 * matter calls InitState first. The exact end values are checked through ToUnit and Between, since
 * random draws would hardly ever hit them.
 */
using Quillo.Engine.Device;

namespace Quillo.Engine.Tests.Device;

public sealed class EngineRandomTests
{
    [Fact]
    public void Same_seed_repeats_the_same_draws_and_another_seed_does_not()
    {
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(0, 99999999)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_stays_below_its_top(int min, int max)
    {
        EngineRandom.InitState(7);
        var draws = Enumerable.Range(0, 2000).Select(_ => EngineRandom.Range(min, max)).ToList();

        // InRange includes both bounds, hence max - 1.
        Assert.All(draws, value => Assert.InRange(value, min, max - 1));
        // The cast to long avoids overflow, as the widest range spans 4294967295. In small ranges
        // 2000 draws must hit every value: -5 to 5 gives 10 distinct ones.
        if ((long)max - min <= 10) Assert.Equal(max - min, draws.Distinct().Count());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void Int_range_without_room_gives_its_bottom(int min, int max)
    {
        Assert.Equal(min, EngineRandom.Range(min, max));
    }

    [Fact]
    public void Float_range_includes_both_ends()
    {
        Assert.Equal(0f, EngineRandom.ToUnit(0));
        Assert.Equal(1f, EngineRandom.ToUnit(uint.MaxValue));
        Assert.Equal(0.1f, EngineRandom.Between(0.1f, 0.7f, 0f));
        // The top must come back exactly, without a rounding error from the interpolation.
        Assert.Equal(0.7f, EngineRandom.Between(0.1f, 0.7f, 1f));
        // The ends may be given in falling order; 1 still selects the second.
        Assert.Equal(-3f, EngineRandom.Between(2f, -3f, 1f));
    }

    [Fact]
    public void Float_draws_stay_inside_their_range()
    {
        EngineRandom.InitState(11);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(EngineRandom.Value, 0f, 1f);
            Assert.InRange(EngineRandom.Range(-2.5f, 0.5f), -2.5f, 0.5f);
        }
    }

    private static List<float> Draws(int seed)
    {
        EngineRandom.InitState(seed);
        // Cycles through the three kinds of draw, ten each. ToList runs them at once; a lazy
        // sequence would draw only after a later InitState had changed the seed.
        return Enumerable.Range(0, 30).Select(i => i % 3 switch
        {
            0 => EngineRandom.Value,
            1 => EngineRandom.Range(0, 1000),
            _ => EngineRandom.Range(-10f, 10f),
        }).ToList();
    }
}
