using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Tools.Executor;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Builds one level of a mode from pattern templates: for each slot of the level's definition a law
// chooses the pattern, the picker places a clone at the end of the previous one, one pattern per
// frame so that a long level does not stall a frame.
public sealed class PatternSpawnerManager : Component
{
    public const string DIFFICULTY_KEY = "difficulty";
    public const string POSITION_KEY = "position";
    public const string SCORE_KEY = "score";
    public const string INDEX_KEY = "index";
    public const string LEVEL_KEY = "level";
    public const string PATTERN_KEY = "pattern";

    public PICKER_TYPE selectionType = PICKER_TYPE.DIFFICULTY;
    public DifficultyPicker? DifficultyPicker = new();
    public LAW_TYPE selectedLaw = LAW_TYPE.LEVEL;
    public ScoreLaw? firstLaw;
    public StageLaw? secondLaw;

    private readonly List<PatternController> spawnedPatterns = new();

    // Counts resets, so that a build still under way when its level is reset stops instead of
    // adding its remaining patterns to the next level.
    private int resets;

    public List<PatternController> SpawnedPatterns => spawnedPatterns;

    // Resolves true once every slot of level index `level` is placed, false when the level was reset
    // before that. `position` is not used: the first pattern goes to the world origin.
    public Promise<bool> SpawnLevel(int level, Vector2 position)
    {
        var built = new Promise<bool>();
        var definitions = secondLaw?.LevelDefinitions;
        if (definitions is null || definitions.Count == 0)
        {
            built.Reject(new InvalidOperationException("No level definition to build level " + level + " from."));
            return built;
        }
        var slots = definitions[Math.Clamp(level, 0, definitions.Count - 1)].Patterns.Count;
        new LevelBuild(this, built, level, slots, resets).Step();
        return built;
    }

    public Promise<PatternController> SpawnPattern(Dictionary<string, object> parameters)
    {
        if (selectionType != PICKER_TYPE.DIFFICULTY || DifficultyPicker is null)
        {
            return Promise<PatternController>.Rejected(new SystemException("No picker was founded for " + selectionType));
        }
        ISpawnLaw? law = selectedLaw switch
        {
            LAW_TYPE.LEVEL => secondLaw,
            LAW_TYPE.RANDOM_PROBA => firstLaw,
            _ => null,
        };
        if (law is null) return Promise<PatternController>.Rejected(new SystemException("No law was founded for " + selectedLaw));
        Promise<PatternController> answer;
        try
        {
            answer = law.GetRandomPattern(DifficultyPicker, parameters, LastSpawned());
        }
        catch (Exception error)
        {
            return Promise<PatternController>.Rejected(error);
        }
        return answer.Then(clone =>
        {
            lock (spawnedPatterns) spawnedPatterns.Add(clone);
        });
    }

    public void Reset()
    {
        lock (spawnedPatterns)
        {
            foreach (var clone in spawnedPatterns) clone.Despawn();
            spawnedPatterns.Clear();
        }
        resets++;
        if (DifficultyPicker is not null) DifficultyPicker.OldEnd = null;
    }

    public int GetLengthOfStage(int level)
    {
        if (selectedLaw != LAW_TYPE.LEVEL || secondLaw is null) throw new SystemException("No.");
        return secondLaw.GetLengthOfLevel(level);
    }

    public Vector3? GetOldEndPosition() => DifficultyPicker?.OldEnd?.Position;

    public void SetOldEndPosition(Transform? end)
    {
        if (DifficultyPicker is not null) DifficultyPicker.OldEnd = end;
    }

    private PatternController? LastSpawned()
    {
        lock (spawnedPatterns) return spawnedPatterns.Count == 0 ? null : spawnedPatterns[^1];
    }

    // One level being built: spawns the next slot, then goes on in the executor's next frame.
    private sealed class LevelBuild(PatternSpawnerManager spawner, Promise<bool> built, int level, int slots, int resetsAtStart)
    {
        private int slot;

        public void Step()
        {
            if (spawner.resets != resetsAtStart || spawner.IsDestroyed)
            {
                built.Resolve(false);
                return;
            }
            if (slot >= slots)
            {
                built.Resolve(true);
                return;
            }
            var parameters = new Dictionary<string, object> { [LEVEL_KEY] = level, [PATTERN_KEY] = slot };
            spawner.SpawnPattern(parameters)
                .ThenInMainThread(_ =>
                {
                    slot++;
                    Step();
                })
                .Catch(built.Reject)
                .Done();
        }
    }
}
