/*
 * Pins a second set of curves, looked up by Interpolation.Type in the Interpolations table, to
 * known values. Interpolate evaluates a type at a raw time, or takes an InterpolationParam and
 * first divides the time by its duration. Lerp uses such a record to blend two numbers and has to
 * stay between them even where the curve overshoots or is infinite. Not every curve runs from 0 to
 * 1, so the ends are listed curve by curve.
 */
using Tolvar.Tools.Extensions;
using static Tolvar.Tools.Extensions.Interpolation;

namespace Quillo.Game.Tests.Foundation.Easing;

public sealed class InterpolationTests
{
    /// <summary>
    /// The count and the key check work together: one catches a surplus entry, the other a type
    /// without a curve. Swing8Out comes before Swing6Out, so the numbers do not follow the names.
    /// </summary>
    [Fact]
    public void The_table_holds_a_curve_for_each_of_the_eighteen_types()
    {
        Assert.Equal(18, Interpolations.Count);
        Assert.Equal(16, (int)Interpolation.Type.Swing8Out);
        Assert.Equal(17, (int)Interpolation.Type.Swing6Out);
        foreach (var type in Enum.GetValues<Interpolation.Type>()) Assert.True(Interpolations.ContainsKey(type));
    }

    /// <summary>
    /// Exp is a plain square here, 0.5² = 0.25. The swing-out rows at 0.5 rise by 0.25 for each 2
    /// added to the rate: 1.125, 1.375, 1.625, 1.875. SwingIn runs backwards from 1 to 0, and Boing
    /// at 2 shows that time past the end still gives 1.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Type.Lin, 0.3f, 0.3f)]
    [InlineData(Interpolation.Type.Sin, 0.5f, 0.70710677f)]
    [InlineData(Interpolation.Type.SinOut, 0.5f, 0.70710677f)]
    [InlineData(Interpolation.Type.Cos, 0.5f, 0.29289322f)]
    [InlineData(Interpolation.Type.Smooth, 0.5f, 0.29289322f)]
    [InlineData(Interpolation.Type.Exp, 0.5f, 0.25f)]
    [InlineData(Interpolation.Type.Smoother, 0.5f, 0.5f)]
    [InlineData(Interpolation.Type.Smoother, 0.25f, 0.103515625f)]
    [InlineData(Interpolation.Type.Circle, 0.25f, 0.0669873f)]
    [InlineData(Interpolation.Type.Circle, 0.75f, 0.9330127f)]
    [InlineData(Interpolation.Type.Swing, 0.25f, -0.125f)]
    [InlineData(Interpolation.Type.Swing, 0.75f, 1.125f)]
    [InlineData(Interpolation.Type.SwingOut, 0.5f, 1.125f)]
    [InlineData(Interpolation.Type.Swing4Out, 0.5f, 1.375f)]
    [InlineData(Interpolation.Type.Swing6Out, 0.5f, 1.625f)]
    [InlineData(Interpolation.Type.Swing8Out, 0.5f, 1.875f)]
    [InlineData(Interpolation.Type.SwingIn, 0f, 1f)]
    [InlineData(Interpolation.Type.SwingIn, 1f, 0f)]
    [InlineData(Interpolation.Type.CircleOut, 1f, 0f)]
    [InlineData(Interpolation.Type.Exp10Out, 0f, 0f)]
    [InlineData(Interpolation.Type.Exp10Out, 1f, 1f)]
    [InlineData(Interpolation.Type.Boing, 0f, 0f)]
    [InlineData(Interpolation.Type.Boing, 1f, 1f)]
    [InlineData(Interpolation.Type.Boing, 2f, 1f)]
    [InlineData(Interpolation.Type.BounceOut, 0f, 0f)]
    [InlineData(Interpolation.Type.BounceOut, 0.17f, 1f)]
    [InlineData(Interpolation.Type.BounceOut, 1f, 1f)]
    public void Curves_give_their_known_values(Interpolation.Type type, float t, float expected)
    {
        Assert.Equal(expected, Interpolate(type, t), 1e-5f);
    }

    [Fact]
    public void Bounce_arcs_dip_and_end_flat_past_the_last_one()
    {
        // Time 0.3 lies 0.04 before the dip at 0.34, and 0.74 + 0.26 × (0.04 / 0.17)² is about
        // 0.754.
        Assert.Equal(0.754f, BounceOut(0.3f), 1e-3f);
        // The second arc is centred at 0.34 and dips to 1 - 0.26.
        Assert.Equal(0.74f, BounceOut(0.34f), 1e-5f);
        foreach (var t in new[] { 0.87f, 0.9f, 0.99f }) Assert.Equal(1f, BounceOut(t));
    }

    [Fact]
    public void Circle_out_is_the_logarithm_and_minus_infinity_at_zero()
    {
        Assert.Equal(float.NegativeInfinity, CircleOut(0f));
        Assert.Equal(MathF.Log(0.5f), CircleOut(0.5f));
    }

    /// <summary>
    /// The rate defaults to 2, and Swing4Out equals the same formula at rate 4.
    /// </summary>
    [Fact]
    public void Swing_out_takes_a_rate()
    {
        Assert.Equal(SwingOut(0.3f), SwingOut(0.3f, 2f));
        Assert.Equal(Swing4Out(0.3f), SwingOut(0.3f, 4f));
    }

    /// <summary>
    /// With the default duration of 0.1, a time of 0.05 becomes 0.5, which the default Exp curve
    /// squares to 0.25.
    /// </summary>
    [Fact]
    public void A_parameter_record_scales_time_by_its_duration()
    {
        var param = new InterpolationParam();
        Assert.Equal(0.1f, param.Duration);
        Assert.Equal(Interpolation.Type.Exp, param.Type);
        Assert.Equal(0.25f, Interpolate(param, 0.05f), 1e-6f);
    }

    [Fact]
    public void An_unknown_type_gives_t_back()
    {
        Assert.Equal(0.42f, Interpolate((Interpolation.Type)99, 0.42f));
    }

    public static TheoryData<Interpolation.Type> Types()
    {
        var types = new TheoryData<Interpolation.Type>();
        foreach (var type in Enum.GetValues<Interpolation.Type>()) types.Add(type);
        return types;
    }

    /// <summary>
    /// Time runs from -0.2 to 1.2, so both sides of the normal span are covered. CircleOut is the
    /// hard case: its logarithm is minus infinity at 0 and NaN below it, and InRange would reject a
    /// NaN. The descending pair checks that the limits hold when the start is the larger number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void Lerp_never_leaves_the_range_whatever_the_curve_gives(Interpolation.Type type)
    {
        var param = new InterpolationParam { Duration = 1f, Type = type };
        for (var i = -20; i <= 120; i++)
        {
            var up = Lerp(i / 100f, 2f, 5f, param);
            var down = Lerp(i / 100f, 5f, 2f, param);
            Assert.InRange(up, 2f, 5f);
            Assert.InRange(down, 2f, 5f);
        }
        Assert.Equal(3.5f, Lerp(0.5f, 2f, 5f, new InterpolationParam { Duration = 1f, Type = Interpolation.Type.Lin }));
    }
}
