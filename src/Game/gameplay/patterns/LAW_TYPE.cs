namespace Tolvar.Services.GameTools.PatternSpawner;

// Which law chooses the difficulty of each slot.
public enum LAW_TYPE
{
    RANDOM_PROBA = 0,
    LEVEL = 1,
}
