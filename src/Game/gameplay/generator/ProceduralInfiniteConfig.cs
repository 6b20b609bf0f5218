using Quillo.Engine.Device;

namespace Tolvar.Services.GameTools.LevelGenerator;

// The decks of an endless run up to a score, each drawn as often as its weight says.
[Serializable]
public sealed class ProceduralInfiniteConfig
{
    public string Description = "";
    public int UntilScore;
    public List<ProceduralInfiniteWeight> Probabilities = new();

    public string RandomDeckName()
    {
        if (Probabilities.Count == 0) return "";
        var sum = 0f;
        foreach (var entry in Probabilities) sum += entry.Weight;
        var r = EngineRandom.Range(0f, sum);
        var running = 0f;
        foreach (var entry in Probabilities)
        {
            running += entry.Weight;
            if (r <= running) return entry.DeckName;
        }
        return Probabilities[^1].DeckName;
    }
}
