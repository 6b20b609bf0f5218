/*
 * Builds each authored level as a test case of its own and checks the result as a whole.
 * ChooseLevel fixes the level, the spawner is watched frame by frame while it places patterns, and
 * the Assert helpers then go over the chain of patterns, the objects that other code looks up by
 * name, the camera bounds and the lowest points. Unloading has to remove all of it without a
 * warning or an error in the log. Two further tests read the pattern templates without building a
 * level.
 */
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.PatternSpawner;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Levels;

// Every authored level of every mode, built the way play builds it.
public sealed class AuthoredLevelTests : IDisposable
{
    /// <summary>
    /// The bottom edge of the camera's view when it is centred on y = 0; nothing in a level may
    /// stand or be drawn lower.
    /// </summary>
    private const float LowestPoint = -10f;

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives one case per level, 40 + 20 + 5 = 65 in all. Level numbers start at 1, and the counts
    /// have to follow the authored levels: one added beyond them is not tested until its count is
    /// raised here.
    /// </summary>
    public static TheoryData<GameMode, int> EveryLevel()
    {
        var levels = new TheoryData<GameMode, int>();
        foreach (var (mode, count) in new[] { (GameMode.Normal, 40), (GameMode.Challenge, 20), (GameMode.Race, 5) })
        {
            for (var level = 1; level <= count; level++) levels.Add(mode, level);
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_level_builds_one_pattern_a_frame_chained_end_to_start_and_goes_away_on_unload(GameMode mode, int level)
    {
        ChooseLevel(mode, level);
        var spawner = world.Spawner(mode);
        // Level numbers start at 1 but the definitions at index 0, hence level - 1.
        var slots = spawner.secondLaw!.LevelDefinitions[level - 1].Patterns.Count;

        world.Levels.SubLoadLevel(mode);
        // The first pattern is placed during the load itself, so the record starts before a frame
        // has run.
        var placed = new List<int> { spawner.SpawnedPatterns.Count };
        // For 3 slots the record grows from [1] to [1, 2, 3] and the loop ends. The second
        // condition stops a build that gets stuck: after slots + 1 entries the loop gives up and
        // the comparison below fails instead of hanging.
        while (placed[^1] < slots && placed.Count <= slots)
        {
            world.RunFrames(1);
            placed.Add(spawner.SpawnedPatterns.Count);
        }
        world.RunFrames(1);

        // Compares the whole record, so a frame that placed two patterns or none fails even when
        // the final count is right.
        Assert.Equal(Enumerable.Range(1, slots), placed);
        AssertChained(spawner.SpawnedPatterns);
        AssertNamedObjects(mode);
        AssertCameraBounds();
        AssertNothingBelowTheFloor(spawner.SpawnedPatterns);

        // A copy of the list, because unloading empties the spawner's own and the clones still
        // have to be checked afterwards.
        var clones = spawner.SpawnedPatterns.ToList();
        world.Levels.UnloadLevel();
        world.RunFrames(1);
        Assert.Empty(spawner.SpawnedPatterns);
        Assert.All(clones, clone => Assert.True(clone.SceneObject.IsDestroyed));
        Assert.Null(TestWorld.Find("Spawn"));
        Assert.Empty(SceneObject.FindObjectsOfType<PatternController>());
        // The log is read last so that it covers the loading, the building and the unloading.
        Assert.Empty(world.Logged(LogLevel.Error));
        Assert.Empty(world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void Every_template_passes_the_authoring_check_and_is_listed_under_its_folder_in_order()
    {
        foreach (var mode in new[] { GameMode.Normal, GameMode.Challenge, GameMode.Race })
        {
            foreach (var list in world.Spawner(mode).DifficultyPicker!.Difficulties)
            {
                Assert.NotEmpty(list.Patterns);
                for (var i = 0; i < list.nbPatterns; i++)
                {
                    var template = Assert.IsType<PatternBehavior>(list.Patterns[i]);
                    // The name has to end in the template's place in its list: the one at index 3
                    // ends in "3". This catches a list that is out of order or has a template
                    // missing.
                    Assert.EndsWith(i.ToString(System.Globalization.CultureInfo.InvariantCulture), template.Name);
                    var end = Assert.IsType<Transform>(template.EndObject);
                    // The end point stands at height 0. The next pattern starts at this point, so
                    // another height would raise or lower the rest of the level.
                    Assert.Equal((end.Name, 0f), (PatternBehavior.EndPrefix + template.Name, end.Position.Y));
                    Assert.Same(template.Transform, end.Parent);
                }
            }
        }
    }

    [Fact]
    public void There_are_24_patterns_or_more_over_4_difficulties_or_more_besides_starts_and_finishes()
    {
        // Tags 1 to 4 are the difficulties in between; starts and finishes carry other tags and
        // stay out of both counts.
        var middles = world.Spawner(GameMode.Normal).DifficultyPicker!.Difficulties.Where(list => list.Tag is >= 1 and <= 4).ToList();

        Assert.True(middles.Count >= 4);
        Assert.True(middles.Sum(list => list.nbPatterns) >= 24);
    }

    /// <summary>
    /// Makes the next load of the mode build the given level, by the saved level or, for a race, by
    /// forcing the draw. It has to be called before SubLoadLevel.
    /// </summary>
    private void ChooseLevel(GameMode mode, int level)
    {
        if (mode != GameMode.Race)
        {
            world.Mode(mode).SetCurrentLevel(level);
            return;
        }
        // A race level is drawn at random unless the ghost library forces one.
        var saver = RaceGhostsManager.Instance!.saver!;
        saver.forceLevelRace = true;
        // The forced level is an index from 0, so level 1 is stored as 0.
        saver.levelToSave = level - 1;
    }

    /// <summary>
    /// The first clone stands at the origin and each later one exactly on the end point of the one
    /// before. The comparison is exact, so even a small drift in the positions fails.
    /// </summary>
    private static void AssertChained(List<PatternController> clones)
    {
        Assert.Equal(0f, clones[0].Transform.Position.Length());
        for (var i = 1; i < clones.Count; i++) Assert.Equal(clones[i - 1].EndObject!.Position, clones[i].Transform.Position);
    }

    private static void AssertNamedObjects(GameMode mode)
    {
        // A race has five starting places, one for the player and four for the ghosts; the other
        // modes have one.
        var spawnPoints = mode == GameMode.Race ? new[] { "Spawn", "Spawn1", "Spawn2", "Spawn3", "Spawn4" } : new[] { "Spawn" };
        foreach (var name in spawnPoints)
        {
            var spawn = TestWorld.Find(name);
            Assert.True(spawn is not null, $"no {name}");
            Assert.NotNull(spawn.Transform.Find("PlayerSpawn/Canvas/CountText"));
            Assert.NotNull(spawn.Transform.Find("GhostSpawn"));
        }
        foreach (var name in new[] { "StartCamera", "EndCamera", "Finish" }) Assert.True(TestWorld.Find(name) is not null, $"no {name}");
        // The borders are looked up by their path under the camera, so moving them to another
        // parent breaks this as well as renaming them.
        Assert.NotNull(TestWorld.Find("Main Camera/" + GameManager.BottomBorderName));
        Assert.NotNull(TestWorld.Find("Main Camera/" + GameManager.LeftBorderName));
        Assert.NotNull(TestWorld.Find("Main Camera/" + GameManager.RightBorderName));
    }

    /// <summary>
    /// The bounds are taken from markers inside the level, so they can only be right after the
    /// patterns holding StartCamera and EndCamera are placed. The vertical bounds of 5 and -5 are
    /// the same for all levels.
    /// </summary>
    private void AssertCameraBounds()
    {
        var bounds = world.Hub.camera!.GetComponent<NumericBoundaries>()!;
        Assert.Equal(TestWorld.Find("StartCamera")!.Transform.Position.X, bounds.leftBoundary);
        Assert.Equal(TestWorld.Find("EndCamera")!.Transform.Position.X, bounds.rightBoundary);
        Assert.Equal((5f, -5f), (bounds.topBoundary, bounds.bottomBoundary));
        Assert.True(bounds.Enabled);
    }

    /// <summary>
    /// Checks positions and drawn areas separately, as an object can stand above the limit while
    /// its picture reaches below it.
    /// </summary>
    private static void AssertNothingBelowTheFloor(List<PatternController> clones)
    {
        foreach (var clone in clones)
        {
            foreach (var transform in TreeOf(clone.Transform))
            {
                Assert.True(transform.Position.Y >= LowestPoint, $"{clone.Name}/{transform.Name} stands at y = {transform.Position.Y}");
            }
            foreach (var drawn in clone.GetComponentsInChildren<Drawable>(includeInactive: true))
            {
                // A drawable that has no bounds to give is passed over; inactive ones are
                // included, since play may switch them on.
                if (drawn.TryGetBounds(out var area)) Assert.True(area.Min.Y >= LowestPoint, $"{clone.Name}/{drawn.Name} reaches down to y = {area.Min.Y}");
            }
        }
    }

    /// <summary>
    /// Yields the root first and then each child's whole tree, so the pattern's own transform is
    /// checked too.
    /// </summary>
    private static IEnumerable<Transform> TreeOf(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var below in TreeOf(child)) yield return below;
        }
    }
}
