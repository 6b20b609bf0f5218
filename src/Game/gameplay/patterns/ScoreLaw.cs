/*
 * Turns a score into a difficulty tag and hands the picker a new request with that tag and, if
 * given, the position. The caller's map is only read, and a request without a score is rejected
 * unless DebugProbability supplies one.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Content;

namespace Tolvar.Services.GameTools.PatternSpawner;

// The law of endless play: the difficulty of each slot is drawn from the weights of the score reached.
public sealed class ScoreLaw : SettingsAsset, ISpawnLaw
{
    public List<ProbabilitiesDefinition> DifficultyLevels = new();
    public DebugProbabilitySelection DebugProbability = new();

    public Promise<PatternController> GetRandomPattern(IPatternPicker patternPicker, Dictionary<string, object>? parameters, PatternController? last)
    {
        parameters ??= new Dictionary<string, object>();
        var hasScore = parameters.ContainsKey(PatternSpawnerManager.SCORE_KEY);
        if (!DebugProbability.IsActive && !hasScore)
        {
            return Promise<PatternController>.Rejected(new SystemException("No " + PatternSpawnerManager.SCORE_KEY + " founded in parameters."));
        }
        var score = DebugProbability.IsActive ? DebugProbability.DebugScore : PatternRequest.Float(parameters, PatternSpawnerManager.SCORE_KEY);
        var request = new Dictionary<string, object> { [PatternSpawnerManager.DIFFICULTY_KEY] = GetRandomDifficulty(score) };
        if (parameters.TryGetValue(PatternSpawnerManager.POSITION_KEY, out var position)) request[PatternSpawnerManager.POSITION_KEY] = position;
        // The previous pattern is not passed on: any entry height fits.
        return patternPicker.GetRandomPattern(request, null);
    }

    public int GetRandomDifficulty(float value)
    {
        // A single definition serves all scores; its MaxValue is not looked at.
        if (DifficultyLevels.Count == 1) return DifficultyLevels[0].GetRandomDifficulty();
        foreach (var level in DifficultyLevels)
        {
            // The first match wins, so the list must be in rising order of MaxValue. The bound
            // itself is excluded: with 10 and 20, a score of 10 draws from the second.
            if (level.MaxValue > value) return level.GetRandomDifficulty();
        }
        // Reached with an empty list or a score at or above every MaxValue.
        return 0;
    }
}
