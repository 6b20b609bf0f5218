namespace Tolvar.Services.GameTools.PatternSpawner;

// While active, the score law uses this score instead of the request's.
[Serializable]
public sealed class DebugProbabilitySelection
{
    public bool IsActive;
    public float DebugScore;
}
