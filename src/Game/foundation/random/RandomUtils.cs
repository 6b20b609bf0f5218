using Quillo.Engine.Device;

namespace Tolvar.Tools.Class;

public static class RandomUtils
{
    // A weighted coin: true with the given chance, drawn from the engine's random in [0, 1].
    public static bool RandomBool(float successRate) => successRate >= EngineRandom.Range(0f, 1f);
}
