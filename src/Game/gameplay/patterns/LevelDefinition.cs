namespace Tolvar.Services.GameTools.PatternSpawner;

// The slots of the levels FromStage to ToStage (level indices, both included), in spawn order.
[Serializable]
public sealed class LevelDefinition
{
    public int FromStage;
    public int ToStage;
    public List<PatternSelection> Patterns = new();

    public bool Holds(int levelIndex) => FromStage <= levelIndex && levelIndex <= ToStage;

    // Definitions compare by the last level they cover.
    public static bool operator >(LevelDefinition a, LevelDefinition b) => a.ToStage > b.ToStage;

    public static bool operator <(LevelDefinition a, LevelDefinition b) => a.ToStage < b.ToStage;
}
