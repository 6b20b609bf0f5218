namespace Tolvar.Services.GameTools.LevelGenerator;

// A stage level written pattern by pattern.
[Serializable]
public sealed class ScriptedStageLevel
{
    public string LevelDescription = "";
    public List<PatternDescriptor> Patterns = new();
}
