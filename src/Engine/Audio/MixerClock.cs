using Quillo.Engine.Hosting;

namespace Quillo.Engine.Audio;

// Mixer glides follow the running world's unscaled time, so a paused game still fades its music.
internal static class MixerClock
{
    // Without a world there is no time to glide over: glides then end at once.
    public static double Now => Runtime.Current?.Clock.UnscaledTime ?? double.PositiveInfinity;
}
