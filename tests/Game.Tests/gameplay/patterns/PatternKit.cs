using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.PatternSpawner;

namespace Quillo.Game.Tests.Gameplay.Patterns;

// Pattern templates and spawners made in code, for the spawner's own rules.
public static class PatternKit
{
    // A template of the given length whose end marker sits at (length, 0).
    public static PatternBehavior Template(string name, float length = 10f, HeightPosition entry = (HeightPosition)7, HeightPosition exit = (HeightPosition)7)
    {
        var root = SceneObject.CreateTemplate(name);
        var end = SceneObject.CreateTemplate(PatternBehavior.EndPrefix + name);
        end.Transform.SetParent(root.Transform);
        end.Transform.LocalPosition = new Vector3(length, 0f, 0f);
        var pattern = root.AddComponent<PatternBehavior>();
        pattern.entryPositions = entry;
        pattern.exitPositions = exit;
        pattern.EndObject = end.Transform;
        return pattern;
    }

    public static PatternControllerLevelList List(int tag, params PatternController[] patterns) => new() { Tag = tag, Patterns = patterns.ToList() };

    public static DifficultyPicker Picker(params PatternControllerLevelList[] lists) => new() { Difficulties = lists.ToList() };

    public static PatternSelection Specific(int difficulty, int index) => new() { Difficulty = difficulty, Index = index };

    public static PatternSelection RandomIndex(int difficulty) => new() { Difficulty = difficulty, IsRandomIndex = true };

    // One definition per level, each covering its own index.
    public static StageLaw Law(params PatternSelection[][] levels) => new()
    {
        LevelDefinitions = levels.Select((slots, i) => new LevelDefinition { FromStage = i, ToStage = i, Patterns = slots.ToList() }).ToList(),
    };

    // A spawner on a new scene object, its picker and stage law set.
    public static PatternSpawnerManager Spawner(DifficultyPicker picker, StageLaw law)
    {
        var spawner = new SceneObject("Spawner").AddComponent<PatternSpawnerManager>();
        spawner.DifficultyPicker = picker;
        spawner.secondLaw = law;
        return spawner;
    }

    public static Dictionary<string, object> Request(params (string Key, object Value)[] entries) => entries.ToDictionary(entry => entry.Key, entry => entry.Value);

    // The rejection's message, or null when the promise resolved (it must have settled).
    public static string? ErrorOf<T>(Promise<T> promise)
    {
        string? message = null;
        promise.Catch(error => message = error.Message);
        Assert.NotEqual(PromiseState.Pending, promise.State);
        return message;
    }
}
