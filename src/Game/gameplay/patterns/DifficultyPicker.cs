/*
 * Answers a law's request with a clone that is already in place. The random path only writes an
 * index into the request map and then goes on through the specific path, which finds the list,
 * clones the template and moves the clone to OldEnd. OldEnd carries over from call to call, so
 * requests must come in level order, and PatternSpawnerManager.Reset clears it before the next
 * level. A missing key, list or template comes back as a rejected promise.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Picks templates from the list of a difficulty tag and places each clone at the end marker of
// the one placed before it.
[Serializable]
public sealed class DifficultyPicker : IPatternPicker
{
    private const int Attempts = 10;
    private const HeightPosition AnyHeight = HeightPosition.Low | HeightPosition.Mid | HeightPosition.High;

    // The end marker of the last placed clone; none before the first of a level.
    [NonSerialized] public Transform? OldEnd;
    public List<PatternControllerLevelList> Difficulties = new();
    public DebugPatternSelection DebugPattern = new();

    // Tries the templates of the difficulty in random order and keeps the first whose entry fits the
    // last pattern's exit; with no fit, the last one tried is used anyway.
    public Promise<PatternController> GetRandomPattern(Dictionary<string, object>? parameters, PatternController? last)
    {
        parameters ??= new Dictionary<string, object>();
        var hasDifficulty = parameters.ContainsKey(PatternSpawnerManager.DIFFICULTY_KEY);
        if (!DebugPattern.IsActive && !hasDifficulty)
        {
            return Promise<PatternController>.Rejected(new SystemException(PatternRequest.MissingKey(PatternSpawnerManager.DIFFICULTY_KEY)));
        }
        var list = hasDifficulty ? LastListOf(PatternRequest.Int(parameters, PatternSpawnerManager.DIFFICULTY_KEY)) : null;
        // With no previous pattern every height is wanted, so a template with at least one of the
        // three heights as entry fits.
        if (list is not null) PutFittingIndex(parameters, list, last?.exitPositions ?? AnyHeight);
        return GetSpecificPattern(parameters);
    }

    /// <summary>
    /// An active DebugPattern replaces both values, so the request may then lack the two keys. An
    /// index outside the list gives no clone and a rejection, and OldEnd stays as it was.
    /// </summary>
    public Promise<PatternController> GetSpecificPattern(Dictionary<string, object>? parameters)
    {
        parameters ??= new Dictionary<string, object>();
        if (!DebugPattern.IsActive)
        {
            foreach (var key in new[] { PatternSpawnerManager.DIFFICULTY_KEY, PatternSpawnerManager.INDEX_KEY })
            {
                if (!parameters.ContainsKey(key)) return Promise<PatternController>.Rejected(new SystemException(PatternRequest.MissingKey(key)));
            }
        }
        var difficulty = DebugPattern.IsActive ? DebugPattern.DifficultyTag : PatternRequest.Int(parameters, PatternSpawnerManager.DIFFICULTY_KEY);
        var index = DebugPattern.IsActive ? DebugPattern.PatternIndex : PatternRequest.Int(parameters, PatternSpawnerManager.INDEX_KEY);
        var list = FirstListOf(difficulty);
        if (list is null) return Promise<PatternController>.Rejected(new SystemException("No difficulty level founded for difficulty : " + difficulty));
        var clone = MakeClone(list, index);
        if (clone is null) return Promise<PatternController>.Rejected(new SystemException("No Pattern founded for difficulty : " + difficulty + " or index : " + index));
        Place(clone);
        return Promise<PatternController>.Resolved(clone);
    }

    private static void PutFittingIndex(Dictionary<string, object> parameters, PatternControllerLevelList list, HeightPosition wanted)
    {
        var order = new List<int>(list.nbPatterns);
        for (var i = 0; i < list.nbPatterns; i++) order.Add(i);
        order.Shuffle();
        foreach (var index in order)
        {
            // Written before the test, so that the last index tried stays in the map when the loop
            // ends without a fit.
            parameters[PatternSpawnerManager.INDEX_KEY] = index;
            var template = list.GetSpecificPattern(index);
            // One shared height is enough: entry Mid and High (6) against exit High (4) leaves 4
            // and fits, while entry Low and Mid (3) leaves 0 and does not.
            if (template is not null && template.entryPositions.matches(wanted)) return;
        }
    }

    private static PatternController? MakeClone(PatternControllerLevelList list, int index)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var template = list.GetSpecificPattern(index);
            if (template is not null) return template.CheckBeforeSpawn();
        }
        return null;
    }

    private void Place(PatternController clone)
    {
        clone.IsSpawned = true;
        clone.AfterSpawn();
        // OldEnd must be read here before the next line replaces it with this clone's own marker;
        // the other way round the clone would be placed by its own end.
        clone.Transform.Position = OldEnd?.Position ?? Vector3.Zero;
        OldEnd = clone.EndObject;
    }

    private PatternControllerLevelList? FirstListOf(int tag) => Difficulties.Find(list => list.Tag == tag);

    private PatternControllerLevelList? LastListOf(int tag) => Difficulties.FindLast(list => list.Tag == tag);
}
