namespace Tolvar.Services.GameTools.PatternSpawner;

// While active, the stage law answers every request for this one level.
[Serializable]
public sealed class DebugLevelSelection
{
    public bool IsActive;
    public int LevelIndex;
}
