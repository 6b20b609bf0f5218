using Quillo.Engine.Logging;
using Tolvar.Services.GameTools.PatternSpawner;
using Tolvar.Tools.Cache;

// One game mode: its level builder, what unlocks it, and its saved current level (counted from 1:
// the level to be played next).
[Serializable]
public sealed class ModeEnabler
{
    private const string CurrentLevelSuffix = "CurrentLevel";

    // Past its last definition a Normal or Race level is built again from that definition, so
    // their levels go on; no play reaches this many, and a stored level beyond it is damage.
    public const int MaxLevel = 100_000;

    public LevelsManager.GameMode mode;
    public int levelToUnlock;
    public LevelsManager.GameMode inMode;
    public PatternSpawnerManager? patternSpawner;

    // 0 or less: not read yet.
    [NonSerialized] public int currentLevel = -1;

    // Made once per mode: naming an enum value walks the runtime's enum tables, tens of
    // microseconds in a frame that runs that code cold (the end screen's first one saves the level).
    [NonSerialized] private string? levelKeyText;
    [NonSerialized] private LevelsManager.GameMode levelKeyMode;

    public string currentLevelKey
    {
        get
        {
            if (levelKeyText is null || levelKeyMode != mode)
            {
                levelKeyText = mode + CurrentLevelSuffix;
                levelKeyMode = mode;
            }
            return levelKeyText;
        }
    }

    public bool unlocked => isUnlocked();

    public bool finished => isFinished();

    // The number of levels of the mode: one per level definition of its builder.
    internal int LevelCount => patternSpawner?.secondLaw?.LevelDefinitions.Count ?? 0;

    public int GetCurrentLevel(bool force)
    {
        if (currentLevel <= 0 || force) currentLevel = Reachable(DataCache.GetIntValue(currentLevelKey, 1));
        if (currentLevel > 0) return currentLevel;
        SetCurrentLevel(1);
        return 1;
    }

    public void SetCurrentLevel(int i)
    {
        if (i <= 0) return;
        DataCache.CacheValue(currentLevelKey, i, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        currentLevel = i;
    }

    // The highest level there is to play: Challenge levels end after the last one (a saved level one
    // past it means all are finished), the others at MaxLevel. A higher stored level is logged and
    // read as that one.
    private int Reachable(int stored)
    {
        var highest = mode == LevelsManager.GameMode.Challenge && LevelCount > 0 ? LevelCount + 1 : MaxLevel;
        if (stored <= highest) return stored;
        EngineLog.Error(currentLevelKey + ": the stored level " + stored + " is beyond the levels there are; read as " + highest);
        return highest;
    }

    public void IncrementCurrentLevel() => SetCurrentLevel(GetCurrentLevel(false) + 1);

    public void Init() => GetCurrentLevel(true);

    // Finishing levelToUnlock levels of inMode (its current level is then one more) unlocks this mode.
    public bool isUnlocked()
    {
        var modes = GameManager.Instance?.modeManager?.unlockModes;
        if (modes is null || !modes.TryGetValue(inMode, out var record) || record is null) return false;
        return record.GetCurrentLevel(false) - 1 >= levelToUnlock;
    }

    public bool isFinished()
    {
        if (patternSpawner?.secondLaw is null) return false;
        return LevelCount < GetCurrentLevel(false);
    }
}
