/*
 * Checks how PatchingApplier orders version texts: split at the dots, then compared number by
 * number, giving 1, 0 or -1.
 */
using Tolvar.Tools.Class;

namespace Quillo.Game.Tests.Foundation.Patching;

public class VersionComparisonTests
{
    /// <summary>
    /// When the shared parts are equal the longer version is greater, so 1.2 comes before 1.2.0. A
    /// null first version gives -1 even against another null.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2", 1)]
    [InlineData("2.0", "1.99.99", 1)]
    [InlineData("1.4.10", "1.4.9", 1)]
    [InlineData("01.2", "1.2", 0)]
    [InlineData("3", "3", 0)]
    [InlineData("1.2", null, 1)]
    [InlineData(null, "1.2", -1)]
    [InlineData(null, null, -1)]
    public void Versions_compare_part_by_part_as_numbers(string? v1, string? v2, int expected)
    {
        Assert.Equal(expected, PatchingApplier.CompareVersionString(v1, v2));
    }

    /// <summary>
    /// In 1..2 the middle part is empty, which is no number either.
    /// </summary>
    [Theory]
    [InlineData("1.x", "1.2")]
    [InlineData("1.2", "1..2")]
    [InlineData("", "1")]
    public void A_part_that_is_not_a_decimal_integer_fails(string v1, string v2)
    {
        Assert.Throws<FormatException>(() => PatchingApplier.CompareVersionString(v1, v2));
    }

    [Fact]
    public void The_steps_compare_split_texts_and_number_lists()
    {
        Assert.Equal(1, PatchingApplier.CompareVersionArray(["1", "10"], ["1", "9"]));
        Assert.Equal(-1, PatchingApplier.CompareVersionList([1, 2], [1, 2, 0]));
        Assert.Equal(0, PatchingApplier.CompareVersionList([], []));
    }
}
