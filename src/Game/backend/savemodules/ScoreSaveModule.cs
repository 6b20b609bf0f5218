/*
 * Keeps one current score and a dictionary of best scores by rank id, and turns both into JSON and
 * back for UserDataSaver. Assigning Score also caches the module, while SetBestScore and direct
 * field writes stay in memory until something caches or pushes it. Reset and Init write the field
 * instead of the property, so loading stored data does not trigger a save.
 */
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.Data.SaveModules;

// A score and the best score per ranking.
public class ScoreSaveModule : DataSaveModule
{
    public int _score;
    public Dictionary<string, int> bestScores = new();

    public ScoreSaveModule()
    {
        Delay = -1;
        TimeUnit = TIME_UNIT.Seconds;
        KeepOnLogout = false;
        Reset();
    }

    // Setting the score caches the module at once.
    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            Save();
        }
    }

    // Replaces the rank's best score without comparing; not saved.
    public void SetBestScore(int score, string rankId) => bestScores[rankId] = score;

    /// <summary>
    /// A rank with no entry gives 0, the same as a stored best of 0.
    /// </summary>
    public int GetBestScore(string rankId) => bestScores.GetValueOrDefault(rankId);

    public override void Reset()
    {
        _score = 0;
        bestScores = new Dictionary<string, int>();
    }

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        _score = json["score"].AsInt;
        // Cleared before the early return, so JSON without a "BestScores" array leaves no old
        // ranks behind.
        bestScores.Clear();
        if (json["BestScores"] is not JSONArray scores) return;
        foreach (var entry in scores.Children)
        {
            if (entry is not JSONObject best) continue;
            string? rankId = best["rankId"];
            if (rankId is null) continue;
            // If a rank id occurs twice, the later entry wins.
            bestScores[rankId] = best["score"].AsInt;
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json["score"] = _score;
        var scores = new JSONArray();
        foreach (var (rankId, score) in bestScores)
        {
            var best = new JSONObject();
            best["rankId"] = rankId;
            best["score"] = score;
            scores.Add(best);
        }
        json["BestScores"] = scores;
        return json;
    }
}
