namespace Tolvar.Services.GameTools.PatternSpawner;

// One slot of a level: a template of a difficulty, by position in its list or at random.
[Serializable]
public sealed class PatternSelection
{
    public bool IsFullyRandom;
    public int Difficulty;
    public bool IsRandomIndex;
    public int Index;
}
