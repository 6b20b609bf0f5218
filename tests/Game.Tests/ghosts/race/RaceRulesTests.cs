/*
 * Checks the arithmetic of RaceRules on plain numbers, with no game world: place texts, medals,
 * multipliers and the choice of a weight table. Each theory stands alone, and its rows include the
 * edges of the range, where an index has to be clamped.
 */
namespace Quillo.Game.Tests.Ghosts.Race;

public sealed class RaceRulesTests
{
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(5, "5th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    public void A_place_reads_as_its_number_and_suffix(int rank, string text) => Assert.Equal(text, RaceRules.PlaceText(rank));

    /// <summary>
    /// Places count from 1, so place 2 reads entry 1, which is 6. Place 9 is past the four entries
    /// and gets the last, 1, while 0 and -1 get the first, 10.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 6)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    public void Medals_per_place_use_the_last_entry_past_the_table_and_the_first_without_a_place(int rank, int medals)
    {
        Assert.Equal(medals, RaceRules.MedalsForPlace([10, 6, 3, 1], rank));
    }

    /// <summary>
    /// The reward is medals * 2 * (multiplier - 1): 10 at multiplier 3 gives 10 * 2 * 2 = 40, and
    /// multiplier 1 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 20)]
    [InlineData(3, 10, 40)]
    [InlineData(1, 10, 0)]
    public void The_double_medals_reward_is_the_place_medals_times_twice_the_extra_multiplier(int multiplier, int placeMedals, int reward)
    {
        Assert.Equal(reward, RaceRules.DoubleMedalsReward([placeMedals], 1, multiplier));
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 5)]
    [InlineData(40, 5)]
    public void The_multiplier_index_is_kept_inside_the_list(int index, int multiplier)
    {
        Assert.Equal(multiplier, RaceRules.MultiplierAt([2, 3, 5], index));
    }

    /// <summary>
    /// The step is medals / threshold in whole numbers, capped at the last table: 450 / 200 is 2,
    /// but 1 with only two tables. A threshold of 0 gives table 0. Negative medals keep their
    /// negative step in sub, -450 / 200 = -2, while the index is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 3, 0, 0)]
    [InlineData(199, 200, 3, 0, 0)]
    [InlineData(200, 200, 3, 1, 1)]
    [InlineData(399, 200, 3, 1, 1)]
    [InlineData(400, 200, 3, 2, 2)]
    [InlineData(450, 200, 3, 2, 2)]
    [InlineData(450, 200, 2, 1, 1)]
    [InlineData(9999, 200, 3, 2, 2)]
    [InlineData(450, 0, 3, 0, 0)]
    [InlineData(-50, 200, 3, 0, 0)]
    [InlineData(-450, 200, 3, -2, 0)]
    public void The_weight_table_steps_every_threshold_medals_up_to_the_last(int medals, int threshold, int tables, int sub, int index)
    {
        Assert.Equal((sub, index), RaceRules.WeightTableIndex(medals, threshold, tables));
    }
}
