namespace Tolvar.Services.GameTools.LevelGenerator;

// For trying patterns out: always the one pattern, or a list of them over and over.
public sealed class DebugChooser : PatternChooser
{
    public enum DEBUG_MODE
    {
        PATTERN = 0,
        LEVEL = 1,
    }

    public DEBUG_MODE DebugMode;
    public PatternDescriptor? DebugPattern;
    public List<PatternDescriptor> DebugLevel = new();
    public int nbSpawned;

    public override void Init(LevelGeneratorBehaviour instance)
    {
        base.Init(instance);
        nbSpawned = 0;
    }

    public override PatternDescriptor? GetPattern(Dictionary<string, object> data)
    {
        if (DebugMode == DEBUG_MODE.PATTERN) return DebugPattern;
        if (DebugLevel.Count == 0) return null;
        return DebugLevel[nbSpawned++ % DebugLevel.Count];
    }
}
