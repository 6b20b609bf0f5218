using Quillo.Engine.Async;
using Quillo.Engine.Content;
using Quillo.Engine.Device;

namespace Tolvar.Services.GameTools.PatternSpawner;

// The law of designed levels: one definition per level of the mode, each listing its slots.
// A settings asset, so a mode's levels are a data file of their own.
public sealed class StageLaw : SettingsAsset, ISpawnLaw
{
    // A fully random selection draws its difficulty from this tag up to the definition count.
    private const int FullyRandomLowestDifficulty = 3;

    public List<LevelDefinition> LevelDefinitions = new();
    public DebugLevelSelection DebugLevel = new();

    public Promise<PatternController> GetRandomPattern(IPatternPicker patternPicker, Dictionary<string, object>? parameters, PatternController? last)
    {
        parameters ??= new Dictionary<string, object>();
        if (!DebugLevel.IsActive)
        {
            if (!parameters.ContainsKey(PatternSpawnerManager.LEVEL_KEY)) return Promise<PatternController>.Rejected(new Exception("No parameter level found."));
            if (!parameters.ContainsKey(PatternSpawnerManager.PATTERN_KEY)) return Promise<PatternController>.Rejected(new Exception("No parameter pattern found."));
        }
        var level = DebugLevel.IsActive ? DebugLevel.LevelIndex : PatternRequest.Int(parameters, PatternSpawnerManager.LEVEL_KEY);
        var pattern = parameters.ContainsKey(PatternSpawnerManager.PATTERN_KEY) ? PatternRequest.Int(parameters, PatternSpawnerManager.PATTERN_KEY) : 0;
        if (level >= LevelDefinitions.Count) level = LevelDefinitions.Count - 1;
        var slots = GetCurrentLevelDefinition(level)!.Patterns.Count;
        if (pattern >= slots) pattern = slots - 1;
        var selection = LevelDefinitions[level].Patterns[pattern];
        var request = new Dictionary<string, object>
        {
            [PatternSpawnerManager.DIFFICULTY_KEY] = selection.Difficulty,
            [PatternSpawnerManager.INDEX_KEY] = selection.Index,
        };
        if (selection.IsFullyRandom) request[PatternSpawnerManager.DIFFICULTY_KEY] = EngineRandom.Range(FullyRandomLowestDifficulty, LevelDefinitions.Count);
        return selection.IsRandomIndex || selection.IsFullyRandom ? patternPicker.GetRandomPattern(request, last) : patternPicker.GetSpecificPattern(request);
    }

    // The definition whose range holds the index; when none does, the one reaching furthest.
    public LevelDefinition? GetCurrentLevelDefinition(int levelIndex)
    {
        if (DebugLevel.IsActive) levelIndex = DebugLevel.LevelIndex;
        if (levelIndex < 0) levelIndex = 0;
        LevelDefinition? greatest = null;
        foreach (var definition in LevelDefinitions)
        {
            if (definition.Holds(levelIndex)) return definition;
            if (greatest is null || definition > greatest) greatest = definition;
        }
        return greatest;
    }

    public int GetLengthOfLevel(int level)
    {
        if (DebugLevel.IsActive) level = DebugLevel.LevelIndex;
        if (level < 0) level = 0;
        if (level >= LevelDefinitions.Count) level = LevelDefinitions.Count - 1;
        return LevelDefinitions[level].Patterns.Count;
    }
}
