/*
 * Pins the easing curves to numbers worked out by hand, both through Interpolate, which picks a
 * curve by its enum value, and through the curve functions called directly. Theories feed whole
 * tables of curves and points through Interpolate, while the facts cover the enum's numbering,
 * exact ends, branch thresholds and overshoot. The tests share no state, so they can run in any
 * order. Comparisons carry a small tolerance where float rounding is expected and none where the
 * result must be exact.
 */
using Tolvar.Services.GameTools;
using static Tolvar.Services.GameTools.Easings;

namespace Quillo.Game.Tests.Foundation.Easing;

public sealed class EasingsTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added curve joins the end-point theory without an edit
    /// here.
    /// </summary>
    public static TheoryData<EasingFunctions> Curves()
    {
        var curves = new TheoryData<EasingFunctions>();
        foreach (var curve in Enum.GetValues<EasingFunctions>()) curves.Add(curve);
        return curves;
    }

    /// <summary>
    /// After Linear at 0 come ten families of three, ordered in, out, in-out, which makes 1 + 3 ×
    /// 10 = 31. CircularEaseOut is the second curve of the sixth family: 1 + 3 × 5 + 1 = 17.
    /// Inserting or reordering a member shifts the later numbers and fails here.
    /// </summary>
    [Fact]
    public void The_table_numbers_thirty_one_curves_family_by_family()
    {
        Assert.Equal(31, Enum.GetValues<EasingFunctions>().Length);
        Assert.Equal(0, (int)EasingFunctions.Linear);
        Assert.Equal(1, (int)EasingFunctions.QuadraticEaseIn);
        Assert.Equal(4, (int)EasingFunctions.CubicEaseIn);
        Assert.Equal(17, (int)EasingFunctions.CircularEaseOut);
        Assert.Equal(29, (int)EasingFunctions.BounceEaseOut);
        Assert.Equal(30, (int)EasingFunctions.BounceEaseInOut);
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_zero_and_ends_at_one(EasingFunctions curve)
    {
        Assert.Equal(0f, Interpolate(0f, curve), 1e-5f);
        Assert.Equal(1f, Interpolate(1f, curve), 1e-5f);
    }

    /// <summary>
    /// Expected values follow from the in-curve of each family. Quadratic in at 0.5 is 0.5² = 0.25,
    /// and out mirrors it as 1 - 0.25 = 0.75. In-out at 0.25 is half the in-curve at the doubled
    /// position, 0.25 / 2 = 0.125. Bounce is built from its out-curve instead: in at 0.5 is 1 -
    /// 0.71875 = 0.28125, and in-out at 0.75 is 0.5 + 0.71875 / 2 = 0.859375.
    /// </summary>
    [Theory]
    [InlineData(EasingFunctions.QuadraticEaseIn, 0.5f, 0.25f)]
    [InlineData(EasingFunctions.QuadraticEaseOut, 0.5f, 0.75f)]
    [InlineData(EasingFunctions.QuadraticEaseInOut, 0.25f, 0.125f)]
    [InlineData(EasingFunctions.QuadraticEaseInOut, 0.75f, 0.875f)]
    [InlineData(EasingFunctions.CubicEaseIn, 0.5f, 0.125f)]
    [InlineData(EasingFunctions.CubicEaseOut, 0.5f, 0.875f)]
    [InlineData(EasingFunctions.CubicEaseInOut, 0.75f, 0.9375f)]
    [InlineData(EasingFunctions.QuarticEaseIn, 0.5f, 0.0625f)]
    [InlineData(EasingFunctions.QuarticEaseOut, 0.5f, 0.9375f)]
    [InlineData(EasingFunctions.QuarticEaseInOut, 0.25f, 0.03125f)]
    [InlineData(EasingFunctions.QuinticEaseIn, 0.5f, 0.03125f)]
    [InlineData(EasingFunctions.QuinticEaseOut, 0.5f, 0.96875f)]
    [InlineData(EasingFunctions.QuinticEaseInOut, 0.25f, 0.015625f)]
    [InlineData(EasingFunctions.SineEaseIn, 0.5f, 0.29289322f)]
    [InlineData(EasingFunctions.SineEaseOut, 0.5f, 0.70710677f)]
    [InlineData(EasingFunctions.SineEaseInOut, 0.5f, 0.5f)]
    [InlineData(EasingFunctions.CircularEaseIn, 0.6f, 0.2f)]
    [InlineData(EasingFunctions.CircularEaseOut, 0.4f, 0.8f)]
    [InlineData(EasingFunctions.CircularEaseInOut, 0.5f, 0.5f)]
    [InlineData(EasingFunctions.ExponentialEaseIn, 0.5f, 0.03125f)]
    [InlineData(EasingFunctions.ExponentialEaseOut, 0.5f, 0.96875f)]
    [InlineData(EasingFunctions.ExponentialEaseInOut, 0.25f, 0.015625f)]
    [InlineData(EasingFunctions.ExponentialEaseInOut, 0.5f, 0.5f)]
    [InlineData(EasingFunctions.ElasticEaseIn, 0.5f, -0.022097087f)]
    [InlineData(EasingFunctions.ElasticEaseOut, 0.5f, 1.0220971f)]
    [InlineData(EasingFunctions.BackEaseIn, 0.5f, -0.375f)]
    [InlineData(EasingFunctions.BackEaseOut, 0.5f, 1.375f)]
    [InlineData(EasingFunctions.BackEaseInOut, 0.25f, -0.1875f)]
    [InlineData(EasingFunctions.BounceEaseOut, 0.5f, 0.71875f)]
    [InlineData(EasingFunctions.BounceEaseOut, 0.2f, 0.3025f)]
    [InlineData(EasingFunctions.BounceEaseOut, 0.8f, 0.9122434f)]
    [InlineData(EasingFunctions.BounceEaseOut, 0.95f, 0.973f)]
    [InlineData(EasingFunctions.BounceEaseIn, 0.5f, 0.28125f)]
    [InlineData(EasingFunctions.BounceEaseInOut, 0.25f, 0.140625f)]
    [InlineData(EasingFunctions.BounceEaseInOut, 0.75f, 0.859375f)]
    public void Curves_give_their_known_values(EasingFunctions curve, float p, float expected)
    {
        Assert.Equal(expected, Interpolate(p, curve), 1e-5f);
    }

    [Fact]
    public void Each_curve_is_also_its_own_operation()
    {
        Assert.Equal(0.71875f, BounceEaseOut(0.5f), 1e-6f);
        // Compared without a tolerance, so the lookup has to yield exactly what the direct call
        // yields.
        Assert.Equal(Interpolate(0.3f, EasingFunctions.CircularEaseOut), CircularEaseOut(0.3f));
        Assert.Equal(0.3f, Linear(0.3f));
    }

    /// <summary>
    /// -1 and 31 sit just outside the valid range 0 to 30. C# lets any int be cast to the enum, so
    /// Interpolate has to cope with such values itself.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(31)]
    [InlineData(1000)]
    public void Values_outside_the_table_leave_p_unchanged(int value)
    {
        Assert.Equal(0.37f, Interpolate(0.37f, (EasingFunctions)value));
    }

    /// <summary>
    /// The power formula alone would give 2^-10, about 0.001, for ExponentialEaseIn at 0, so an
    /// exact 0 needs the end handled separately. Circular in takes the root of 1 - p², which is
    /// negative at 1.5 and therefore yields NaN instead of an exception.
    /// </summary>
    [Fact]
    public void Exponential_ends_are_exact_and_circular_beyond_one_is_not_a_number()
    {
        Assert.Equal(0f, ExponentialEaseIn(0f));
        Assert.Equal(1f, ExponentialEaseOut(1f));
        Assert.True(float.IsNaN(CircularEaseIn(1.5f)));
    }

    [Fact]
    public void Thresholds_take_the_upper_branch()
    {
        // At exactly 4/11 the second bounce arc is used, which also gives 1 there.
        Assert.Equal(1f, BounceEaseOut(4f / 11f), 1e-5f);
        Assert.Equal(0.5f, QuadraticEaseInOut(0.5f), 1e-6f);
    }

    [Fact]
    public void Back_dips_below_zero_and_elastic_overshoots_and_oscillates()
    {
        var back = Samples(BackEaseIn);
        Assert.True(back.Min() < 0f);

        var elastic = Samples(ElasticEaseOut);
        Assert.True(elastic.Max() > 1f);
        var crossings = 0;
        for (var i = 1; i < elastic.Length; i++)
        {
            // Neighbouring samples on opposite sides of 1 give a negative product, which counts as
            // one crossing. A sample of exactly 1 gives zero and is not counted.
            if ((elastic[i - 1] - 1f) * (elastic[i] - 1f) < 0f) crossings++;
        }
        Assert.True(crossings >= 3);
    }

    /// <summary>
    /// Takes 101 points from 0 to 1 with both ends included; dividing the integer index avoids the
    /// drift of adding 0.01 repeatedly.
    /// </summary>
    private static float[] Samples(Func<float, float> curve) => Enumerable.Range(0, 101).Select(i => curve(i / 100f)).ToArray();
}
