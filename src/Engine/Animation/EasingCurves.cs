namespace Quillo.Engine.Animation;

// The progress between two keyframes (0..1) after easing; cubic curves for the smooth kinds.
internal static class EasingCurves
{
    public static float Apply(Easing easing, float t) => easing switch
    {
        Easing.Constant => 0f,
        Easing.EaseIn => t * t * t,
        Easing.EaseOut => 1f - (1f - t) * (1f - t) * (1f - t),
        Easing.EaseInOut => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
        _ => t,
    };
}
