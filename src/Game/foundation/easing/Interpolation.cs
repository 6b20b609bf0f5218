/*
 * Turns progress t, normally 0 to 1, into a blend factor along a curve chosen by Type. Interpolate
 * finds the curve in the Interpolations table and returns its raw value, which may leave 0..1. The
 * overload taking a parameter object first divides elapsed time by Duration, and Lerp does the
 * same, then clamps the blend and mixes two endpoints with it. The curve methods are pure
 * functions of their arguments, so calls need no order.
 */
namespace Tolvar.Tools.Extensions;

// A second, smaller set of curves, looked up by type. Single precision unless a curve says otherwise.
public static class Interpolation
{
    public enum Type
    {
        Lin = 0,
        Sin = 1,
        Cos = 2,
        Exp = 3,
        Smooth = 4,
        Smoother = 5,
        Boing = 6,
        Circle = 7,
        Swing = 8,
        SwingIn = 9,
        SwingOut = 10,
        BounceOut = 11,
        CircleOut = 12,
        Exp10Out = 13,
        Swing4Out = 14,
        SinOut = 15,
        Swing8Out = 16,
        Swing6Out = 17,
    }

    /// <summary>
    /// Duration is in the same unit as the t passed beside it, since t / Duration is the progress.
    /// </summary>
    public sealed record InterpolationParam
    {
        public float Duration { get; set; } = 0.1f;
        public Type Type { get; set; } = Type.Exp;
    }

    /// <summary>
    /// A Type member without an entry here does not fail: Interpolate then returns t unchanged, as
    /// Lin would.
    /// </summary>
    public static readonly Dictionary<Type, Func<float, float>> Interpolations = new()
    {
        [Type.Lin] = Lin,
        [Type.Sin] = Sin,
        [Type.Cos] = Cos,
        [Type.Exp] = Exp,
        [Type.Smooth] = Smooth,
        [Type.Smoother] = Smoother,
        [Type.Boing] = Boing,
        [Type.Circle] = Circle,
        [Type.Swing] = Swing,
        [Type.SwingIn] = SwingIn,
        [Type.SwingOut] = SwingOut,
        [Type.BounceOut] = BounceOut,
        [Type.CircleOut] = CircleOut,
        [Type.Exp10Out] = Exp10Out,
        [Type.Swing4Out] = Swing4Out,
        [Type.SinOut] = SinOut,
        [Type.Swing8Out] = Swing8Out,
        [Type.Swing6Out] = Swing6Out,
    };

    /// <summary>
    /// Parallel arrays read by BounceOut: index i gives the width of arc i along t and its depth
    /// below 1, so both need the same length.
    /// </summary>
    public static readonly float[] BouncesWidths = [0.34f, 0.34f, 0.2f, 0.15f];
    public static readonly float[] BouncesHeights = [1.0f, 0.26f, 0.11f, 0.03f];

    public static float Interpolate(Type type, float t) => Interpolations.TryGetValue(type, out var curve) ? curve(t) : t;

    public static float Interpolate(InterpolationParam param, float t) => Interpolate(param.Type, t / param.Duration);

    /// <summary>
    /// With t 0.05, Duration 0.1 and Exp, progress is 0.5 and blend 0.25, so 10 to 20 gives 12.5.
    /// The clamp flattens the overshoot of the Swing curves here.
    /// </summary>
    public static float Lerp(float t, float from, float to, InterpolationParam param)
    {
        var blend = Interpolate(param.Type, t / param.Duration);
        // Curves that leave 0..1 (or give no number, like CircleOut below 0) must not push the result out of range.
        blend = float.IsNaN(blend) ? 0f : Math.Clamp(blend, 0f, 1f);
        return from + (to - from) * blend;
    }

    public static float Lin(float t) => t;

    public static float Sin(float t) => MathF.Sin(t * MathF.PI / 2f);

    public static float SinOut(float t) => MathF.Sin(t * MathF.PI / 2f);

    public static float Cos(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    public static float Smooth(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    public static float Exp(float t) => t * t;

    public static float Smoother(float t) => t * t * t * (t * (6f * t - 15f) + 10f);

    public static float Boing(float t)
    {
        // Above 1 the base 1 - t below would be negative, and MathF.Pow with exponent 2.2 would
        // give NaN.
        t = Math.Clamp(t, 0f, 1f);
        var argument = (double)(t * MathF.PI) * (0.2 + 2.5 * t * t * t);
        var sum = t + MathF.Sin((float)argument) * MathF.Pow(1f - t, 2.2f);
        return (float)(sum * (1.0 + 1.2 * (1f - t)));
    }

    /// <summary>
    /// Two quarter circles meeting at 0.5. The square roots give NaN once t is below -0.5 or above
    /// 1.5.
    /// </summary>
    public static float Circle(float t)
    {
        if (t <= 0.5f)
        {
            var d = 2f * t;
            return 0.5f * (1f - MathF.Sqrt(1f - d * d));
        }
        var u = 2f * (t - 1f);
        return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
    }

    // The natural logarithm: 0 at 1 and minus infinity at 0, not a curve from 0 to 1.
    public static float CircleOut(float t) => MathF.Log(t);

    /// <summary>
    /// Overshoots at both ends: 0.25 gives -0.125 and 0.75 gives 1.125.
    /// </summary>
    public static float Swing(float t)
    {
        if (t <= 0.5f)
        {
            var d = 2f * t;
            return 0.5f * d * d * (4f * d - 3f);
        }
        var u = 2f * (t - 1f);
        return 0.5f * u * u * (4f * u + 3f) + 1f;
    }

    public static float SwingOut(float t) => SwingOut(t, 2f);

    /// <summary>
    /// Any rate starts at 0 and ends at 1; a larger one overshoots more. At t 0.5, rate 2 gives
    /// 1.125 and rate 8 gives 1.875.
    /// </summary>
    public static float SwingOut(float t, float rate)
    {
        var u = t - 1f;
        return u * u * ((rate + 1f) * u + rate) + 1f;
    }

    public static float Swing4Out(float t) => SwingOut(t, 4f);

    public static float Swing6Out(float t) => SwingOut(t, 6f);

    public static float Swing8Out(float t) => SwingOut(t, 8f);

    // Of t itself, not of 1 - t: it starts at 1 and ends at 0.
    public static float SwingIn(float t) => 1f - SwingOut(t);

    /// <summary>
    /// Subtracting 2^-10 and scaling by about 1024/1023 makes the decay span the whole range, from
    /// about 0 at t 0 to 1 at t 1.
    /// </summary>
    public static float Exp10Out(float t) => 1f + -1.0009775f * ((float)Math.Pow(2.0, -10.0 * t) + -0.0009765625f);

    // Parabolic arcs that start and end at 1, each dipping to 1 - height at its middle; the first is entered at its middle.
    public static float BounceOut(float t)
    {
        if (t == 1f) return 1f;
        // Starting half an arc in makes t 0 the bottom of the first dip: x is 0.17, r is 0.5 and
        // the result 0.
        var x = t + BouncesWidths[0] * 0.5f;
        // Stays 0 when x lies past the last arc, from t of about 0.86, so the result is then 1.
        var height = 0f;
        var width = BouncesWidths[^1];
        for (var i = 0; i < BouncesWidths.Length; i++)
        {
            width = BouncesWidths[i];
            if (x <= width)
            {
                height = BouncesHeights[i];
                break;
            }
            x -= width;
        }
        var r = x / width;
        return 1f - 4f * height * r * (1f - r);
    }
}
