using Quillo.Engine.Device;

namespace Tolvar.Services.GameTools.PatternSpawner;

// The weighted difficulties used for scores up to MaxValue.
[Serializable]
public sealed class ProbabilitiesDefinition
{
    public float MaxValue;
    public List<ProbabiltyDefinition> Probabilities = new();

    // r is drawn from 0 to the total, both included, and the weights are taken off it in order:
    // the first entry that brings it to 0 or below is drawn (r = 0 draws the first entry).
    public int GetRandomDifficulty()
    {
        var total = 0;
        foreach (var entry in Probabilities) total += entry.Weight;
        var r = EngineRandom.Range(0, total + 1);
        foreach (var entry in Probabilities)
        {
            r -= entry.Weight;
            if (r <= 0) return entry.Difficulty;
        }
        return 0;
    }
}
