namespace Tolvar.Services.GameTools.LevelGenerator;

// The shape of the stage levels from FromLevel to ToLevel: one slot a pattern.
[Serializable]
public sealed class ProceduralStageLevel
{
    public string LevelDescription = "";
    public int FromLevel;
    public int ToLevel;
    public List<ProceduralStagePattern> Patterns = new();

    public bool isInThisRange(int level) => FromLevel <= level && level <= ToLevel;
}
