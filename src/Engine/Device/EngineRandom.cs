namespace Quillo.Engine.Device;

// The engine's random numbers: one xorshift128 stream for the process, seedable so that a run
// can be repeated. Used from the main thread.
public static class EngineRandom
{
    private const uint UnitMask = 0x7FFFFF;

    private static uint x, y, z, w;

    static EngineRandom() => InitState(Environment.ProcessId ^ Guid.NewGuid().GetHashCode());

    // In [0, 1], both ends included.
    public static float Value => ToUnit(Next());

    public static void InitState(int seed)
    {
        x = (uint)seed;
        y = x * 1812433253u + 1;
        z = y * 1812433253u + 1;
        w = z * 1812433253u + 1;
    }

    // In [min, max], both ends included.
    public static float Range(float min, float max) => Between(min, max, Value);

    // In [min, max): the top is excluded, as for picking an index. min when max is not above it.
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        // Multiplying and keeping the high half spreads 32 random bits over the span without the bias of a modulo.
        return (int)(min + (long)((Next() * span) >> 32));
    }

    internal static float ToUnit(uint bits) => (bits & UnitMask) / (float)UnitMask;

    internal static float Between(float min, float max, float t)
    {
        var value = (1 - t) * min + t * max;
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    private static uint Next()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }
}
