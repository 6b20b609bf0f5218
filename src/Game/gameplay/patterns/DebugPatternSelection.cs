namespace Tolvar.Services.GameTools.PatternSpawner;

// While active, every specific request is answered with this one template.
[Serializable]
public sealed class DebugPatternSelection
{
    public bool IsActive;
    public int DifficultyTag;
    public int PatternIndex;
}
