/*
 * Runs a pattern spawner against levels written as lists of slots, where Specific(list, index)
 * names the template that fills a slot. SpawnLevel places the first pattern during the call itself
 * and returns a promise; each later frame adds one more, and the promise resolves only in the
 * frame after the last pattern was placed. Nothing moves unless a test runs frames, so every count
 * belongs to a known frame. Reset cuts a build short, and the promise then resolves with false.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.PatternSpawner;
using static Quillo.Game.Tests.Gameplay.Patterns.PatternKit;

namespace Quillo.Game.Tests.Gameplay.Patterns;

// A level is built one pattern per frame, each chained to the end of the one before, and a reset
// takes it all away.
public sealed class PatternSpawnerTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Four_slots_take_four_frames_and_the_level_resolves_with_the_fourth_continuation()
    {
        // The slots come out as A, B, B, A. Each pattern starts where the one before ends, so x
        // goes 0, then 0 + 5 = 5, 5 + 8 = 13 and 13 + 8 = 21; the last A's length does not show.
        var spawner = Spawner(Picker(List(1, Template("A", length: 5f), Template("B", length: 8f))), Law([Specific(1, 0), Specific(1, 1), Specific(1, 1), Specific(1, 0)]));
        var counts = new List<int>();

        // The vector passed here does not move the level: the first pattern still lands at x 0 and
        // all of them at height 0.
        var level = spawner.SpawnLevel(0, new Vector2(50f, 50f));
        counts.Add(spawner.SpawnedPatterns.Count);
        for (var frame = 0; frame < 4; frame++)
        {
            // Checked before each frame, so the promise must still be pending after the third one,
            // when all four patterns already stand.
            Assert.Equal(PromiseState.Pending, level.State);
            world.RunFrames(1);
            counts.Add(spawner.SpawnedPatterns.Count);
        }

        Assert.Equal([1, 2, 3, 4, 4], counts);
        Assert.Equal(PromiseState.Resolved, level.State);
        Assert.Equal([0f, 5f, 13f, 21f], spawner.SpawnedPatterns.Select(p => p.Transform.Position.X));
        Assert.All(spawner.SpawnedPatterns, p => Assert.Equal(0f, p.Transform.Position.Y));
    }

    [Fact]
    public void A_reset_removes_the_level_and_the_next_one_starts_at_the_origin()
    {
        var template = Template("A", length: 6f);
        // Two slots in level 0 and one in level 1, which gives the three clones counted at the
        // end.
        var spawner = Spawner(Picker(List(1, template)), Law([Specific(1, 0), Specific(1, 0)], [Specific(1, 0)]));
        spawner.SpawnLevel(0, default).Done();
        world.RunFrames(2);
        // Copied to a list so the clones can still be examined once SpawnedPatterns is empty.
        var first = spawner.SpawnedPatterns.ToList();

        spawner.Reset();
        world.RunFrames(1);

        Assert.Empty(spawner.SpawnedPatterns);
        Assert.All(first, clone => Assert.True(clone.SceneObject.IsDestroyed));
        Assert.All(first, clone => Assert.False(clone.IsSpawned));
        Assert.Null(spawner.GetOldEndPosition());

        spawner.SpawnLevel(1, default).Done();
        Assert.Equal(Vector3.Zero, spawner.SpawnedPatterns.Single().Transform.Position);
        // The template keeps every clone it made, the destroyed ones too.
        Assert.Equal(3, template.Clones!.Count);
    }

    [Fact]
    public void A_build_under_way_when_its_level_is_reset_stops_and_says_it_did_not_finish()
    {
        var spawner = Spawner(Picker(List(1, Template("A"))), Law([Specific(1, 0), Specific(1, 0), Specific(1, 0), Specific(1, 0)]));
        var level = spawner.SpawnLevel(0, default);
        world.RunFrames(1);

        spawner.Reset();
        // Two of the four slots are still open at the reset, so five frames are more than a build
        // that went on would need to show itself.
        world.RunFrames(5);

        Assert.Empty(spawner.SpawnedPatterns);
        Assert.Equal(PromiseState.Resolved, level.State);
        // Starts as true, so the last check also fails if the callback does not run at once on the
        // resolved promise.
        var finished = true;
        level.Then(value => finished = value);
        Assert.False(finished);
    }

    [Fact]
    public void A_level_beyond_the_definitions_is_built_from_the_last_one()
    {
        var picker = Picker(List(1, Template("One")), List(2, Template("Two")));
        var spawner = Spawner(picker, Law([Specific(1, 0)], [Specific(2, 0), Specific(2, 0)]));

        // Index 9 with two definitions falls back to index 1, whose two slots both take the
        // template of list 2.
        spawner.SpawnLevel(9, default).Done();
        world.RunFrames(2);

        Assert.Equal(["Two", "Two"], spawner.SpawnedPatterns.Select(p => p.Name));
    }

    [Fact]
    public void The_authoring_check_names_the_end_marker_after_its_pattern_and_puts_it_at_height_0()
    {
        var pattern = Template("Loop");
        // Both the name and the height start out wrong, so each correction shows, while x must
        // stay at 12.
        pattern.EndObject!.SceneObject.Name = "Marker";
        pattern.EndObject.LocalPosition = new Vector3(12f, 3f, 0f);

        pattern.OnValidate();

        Assert.Equal("End_Loop", pattern.EndObject.Name);
        Assert.Equal(new Vector3(12f, 0f, 0f), pattern.EndObject.Position);
    }
}
