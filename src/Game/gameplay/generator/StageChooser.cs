/*
 * Answers a zero-based level and slot index with a pattern template. Init must run first: it loads
 * the saved choices and the generator link that Picker needs. GetPattern then takes a scripted
 * slot directly, or goes through SavedChoice and, if that gives nothing, GetProceduralPattern,
 * whose draw is written into savedPattern and cached. GetLevelLength uses the same split between
 * scripted and procedural levels, so both agree on which list a level belongs to.
 */
using System.Globalization;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Stage levels: the scripted ones first, then procedural ones whose choices are saved, so a
// procedural level is built the same on every visit, across restarts.
public sealed class StageChooser : PatternChooser
{
    public const string CACHE_KEY = "LEVEL_GENERATOR_STAGE_SAVED";

    public bool ResetCounterForProceduralLevels;
    public List<ScriptedStageLevel> ScriptedLevels = new();
    public List<ProceduralStageLevel> ProceduralLevels = new();
    /// <summary>
    /// Nested by level, then slot: savedPattern["12"]["3"] holds the deck name and template index
    /// drawn for slot 3 of level 12.
    /// </summary>
    public JSONObject savedPattern = new();

    public override void Init(LevelGeneratorBehaviour instance)
    {
        base.Init(instance);
        savedPattern = DataCache.GetJSONObject(CACHE_KEY) ?? new JSONObject();
    }

    public override PatternDescriptor? GetPattern(Dictionary<string, object> data)
    {
        var level = GeneratorData.IntOf(data, GeneratorData.Level);
        var index = GeneratorData.IntOf(data, GeneratorData.Index);
        if (!IsProcedural(level)) return ScriptedPattern(level, index);
        var levelKey = level.ToString(CultureInfo.InvariantCulture);
        var indexKey = index.ToString(CultureInfo.InvariantCulture);
        if (SavedChoice(levelKey, indexKey) is { } saved) return saved;
        // The picker must report the name and index it settled on in output, because a random slot
        // knows its index only after the draw and that pair is what gets saved.
        var template = GetProceduralPattern(GetProceduralLevel(level), index, out var output);
        if (savedPattern[levelKey] is not JSONObject levelChoices)
        {
            levelChoices = new JSONObject();
            savedPattern.Add(levelKey, levelChoices);
        }
        var choice = new JSONObject();
        choice.Add(GeneratorData.Name, (string)output[GeneratorData.Name]);
        choice.Add(GeneratorData.Index, (int)output[GeneratorData.Index]);
        levelChoices.Add(indexKey, choice);
        DataCache.CacheJSONObject(CACHE_KEY, savedPattern, -1, keepOnLogout: false);
        return template;
    }

    public ProceduralStageLevel GetProceduralLevel(int level)
    {
        // With 10 scripted levels and the reset on, level 10 is looked up as 0, so the ranges
        // count from the first procedural level; otherwise they hold overall level numbers. A
        // level outside all ranges gets the last entry, so the list must not be empty.
        if (ResetCounterForProceduralLevels) level -= ScriptedLevels.Count;
        return ProceduralLevels.Find(candidate => candidate.isInThisRange(level)) ?? ProceduralLevels[^1];
    }

    public PatternDescriptor? GetProceduralPattern(ProceduralStageLevel level, int index) => GetProceduralPattern(level, index, out _);

    public PatternDescriptor? GetProceduralPattern(ProceduralStageLevel level, int index, out Dictionary<string, object> output)
    {
        var slot = GeneratorData.Clamp(index, level.Patterns.Count);
        if (slot < 0) throw new InvalidOperationException($"the procedural level '{level.LevelDescription}' has no patterns");
        var pattern = level.Patterns[slot];
        var request = new Dictionary<string, object> { [GeneratorData.Name] = pattern.DeckName };
        // Leaving the index out is how a random slot asks the picker to draw one.
        if (!pattern.isRandom) request[GeneratorData.Index] = pattern.index;
        return Picker.GetPattern(request, out output);
    }

    public int GetLevelLength(int level)
    {
        if (IsProcedural(level)) return GetProceduralLevel(level).Patterns.Count;
        var scripted = GeneratorData.Clamp(level, ScriptedLevels.Count);
        return scripted < 0 ? 0 : ScriptedLevels[scripted].Patterns.Count;
    }

    /// <summary>
    /// With 10 scripted levels, 0 to 9 are scripted and 10 is the first procedural one. Without
    /// procedural entries, every level stays on the scripted path.
    /// </summary>
    private bool IsProcedural(int level) => level >= ScriptedLevels.Count && ProceduralLevels.Count > 0;

    private PatternDescriptor? ScriptedPattern(int level, int index)
    {
        var scripted = GeneratorData.Clamp(level, ScriptedLevels.Count);
        if (scripted < 0) return null;
        var patterns = ScriptedLevels[scripted].Patterns;
        var slot = GeneratorData.Clamp(index, patterns.Count);
        return slot < 0 ? null : patterns[slot];
    }

    // A saved choice that no deck answers any more (a renamed deck, a damaged entry) is chosen again.
    private PatternDescriptor? SavedChoice(string levelKey, string indexKey)
    {
        // Null means "choose again" to GetPattern, whether nothing was saved or the entry is not
        // an object.
        if (savedPattern[levelKey] is not JSONObject levelChoices || levelChoices[indexKey] is not JSONObject saved) return null;
        var request = new Dictionary<string, object> { [GeneratorData.Name] = saved[GeneratorData.Name].Value, [GeneratorData.Index] = saved[GeneratorData.Index].AsInt };
        try
        {
            return Picker.GetPattern(request);
        }
        catch (KeyNotFoundException)
        {
            KerrowLog.LogError(KerrowLog.LogSource.PatternManager, $"the saved pattern of level {levelKey}, slot {indexKey} names the deck '{saved[GeneratorData.Name].Value}', which no longer exists; it is chosen again");
            return null;
        }
    }
}
