/*
 * Pins down the enum helpers: listing in declaration order, picking by looped position or at
 * random, and testing flags. The sample enums are shaped so that a mistaken order, an empty
 * enumeration or a partial flag match shows in the result.
 */
using Quillo.Engine.Device;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public class EnumUtilsTests
{
    /// <summary>
    /// Declared out of numeric order on purpose of the tests: sorting by value would give Light,
    /// Heavy, Selection, which the expected arrays would catch.
    /// </summary>
    public enum Haptic { Selection = 2, Light = 0, Heavy = 1 }

    private enum Nothing { }

    [Flags]
    public enum Bits : byte { One = 1, Two = 2, Four = 4, High = 128 }

    [Fact]
    public void Values_come_in_declaration_order()
    {
        var expected = new[] { Haptic.Selection, Haptic.Light, Haptic.Heavy };

        Assert.Equal(expected, EnumUtils.GetValues<Haptic>());
        Assert.Equal(expected, EnumUtils.GetEnumValues(Haptic.Heavy));
        Assert.Equal(expected, EnumUtils.GetValuesAsList<Haptic>());
    }

    /// <summary>
    /// The index is a position in declaration order, not an enum value. With three members, 7 % 3 =
    /// 1 picks Light, and 3 wraps to 0, Selection.
    /// </summary>
    [Theory]
    [InlineData(0, Haptic.Selection)]
    [InlineData(2, Haptic.Heavy)]
    [InlineData(3, Haptic.Selection)]
    [InlineData(7, Haptic.Light)]
    public void LoopElement_wraps_around(int index, Haptic expected)
    {
        Assert.Equal(expected, EnumUtils.LoopElement<Haptic>(index));
    }

    [Fact]
    public void LoopElement_fails_on_a_negative_index_or_an_empty_enumeration()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EnumUtils.LoopElement<Haptic>(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => EnumUtils.LoopElement<Nothing>(0));
        // An empty enumeration fails here with a different exception type than LoopElement gives,
        // so a caller catching one does not catch the other.
        Assert.Throws<IndexOutOfRangeException>(() => EnumUtils.RandomElement<Nothing>());
    }

    [Fact]
    public void RandomElement_draws_every_value()
    {
        // A fixed seed makes the 200 draws repeatable, so the test cannot fail by chance.
        EngineRandom.InitState(5);

        var drawn = Enumerable.Range(0, 200).Select(_ => EnumUtils.RandomElement<Haptic>()).ToHashSet();

        Assert.Equal(3, drawn.Count);
    }

    /// <summary>
    /// Every bit of the flag must be present: 6 against 3 shares only bit 2, so the answer is
    /// false. A zero flag asks for nothing and is true even for a zero value. High covers the top
    /// bit of the byte.
    /// </summary>
    [Theory]
    [InlineData(Bits.Two | Bits.Four, Bits.Two, true)]
    [InlineData(Bits.Two | Bits.Four, Bits.One | Bits.Two, false)]
    [InlineData(Bits.Two, (Bits)0, true)]
    [InlineData((Bits)0, (Bits)0, true)]
    [InlineData(Bits.High | Bits.One, Bits.High, true)]
    public void HasFlag_tests_every_bit_of_the_flag(Bits me, Bits flag, bool expected)
    {
        Assert.Equal(expected, EnumUtils.HasFlag(me, flag));
    }
}
