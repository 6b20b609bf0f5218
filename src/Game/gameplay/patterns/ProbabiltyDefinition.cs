namespace Tolvar.Services.GameTools.PatternSpawner;

// A difficulty tag and its weight in a draw.
[Serializable]
public sealed class ProbabiltyDefinition
{
    public int Difficulty;
    public int Weight;
}
