/*
 * Runs LevelGeneratorBehaviour with its three parts in place: a chooser decides on the next
 * pattern, a picker draws templates from decks, and a spawner clones the template and sets it at
 * the end of the previous clone. Some tests spawn through the generator and check positions, while
 * others ask the chooser directly for templates. The chooser has to sit on an active generator
 * even then, because the decks it names belong to the generator's picker. Requests carry the
 * score, which the endless chooser uses to select its decks.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.GameTools.LevelGenerator;

namespace Quillo.Game.Tests.Gameplay.Generator;

public sealed class LevelGeneratorBehaviourTests : IDisposable
{
    private readonly FoundationWorld world = new();
    /// <summary>
    /// The end of a pattern lies its length to the right and 1 up, which is what the positions in
    /// the tests add up.
    /// </summary>
    private readonly TestPattern opening = TestPattern.Template("Opening", length: 5f);
    private readonly TestPattern bridge = TestPattern.Template("Bridge", length: 8f);

    public void Dispose() => world.Dispose();

    private static LevelGeneratorBehaviour Generator(PatternChooser chooser, Vector3? at = null)
    {
        var holder = new SceneObject("Generator");
        holder.Transform.Position = at ?? Vector3.Zero;
        // The parts are assigned while the holder is off, so that they are all present when the
        // generator starts.
        holder.SetActive(false);
        var generator = holder.AddComponent<LevelGeneratorBehaviour>();
        generator.PatternPicker = new DeckPicker { Decks = [TestPattern.Deck("Calm", 2), TestPattern.Deck("Wild", 2)] };
        generator.PatternChooser = chooser;
        generator.PatternSpawner = new ClassicSpawner();
        holder.SetActive(true);
        return generator;
    }

    private static Dictionary<string, object> Score(int score) => new() { ["score"] = score };

    [Fact]
    public void Each_pattern_goes_at_the_end_of_the_one_before_under_the_generator()
    {
        var generator = Generator(new DebugChooser { DebugMode = DebugChooser.DEBUG_MODE.LEVEL, DebugLevel = [opening, bridge] });

        var first = generator.Spawn(Score(0))!;
        var second = generator.Spawn(Score(0))!;
        var third = generator.Spawn(Score(0))!;

        Assert.Equal(["Opening", "Bridge", "Opening"], new[] { first, second, third }.Select(clone => clone.Name));
        Assert.All([first, second, third], clone => Assert.Same(generator.Transform, clone.Transform.Parent));
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(new Vector3(5f, 1f, 0f), second.Transform.Position);
        // Opening ends at (5, 1) and Bridge adds (8, 1), which gives (13, 2). The level then
        // starts over with Opening.
        Assert.Equal(new Vector3(13f, 2f, 0f), third.Transform.Position);
        Assert.All([first, second, third], clone => Assert.Equal(1, ((TestPattern)clone).spawns));
        Assert.Equal([first, second, third], generator.GetSpawner()!.GetCurrentPatterns());
    }

    [Fact]
    public void Despawning_tells_every_clone_still_there_and_the_chain_goes_on_from_its_end()
    {
        // Set on the template before spawning, so that clones stay in the scene after being
        // despawned and the last end remains usable.
        bridge.removesItself = false;
        var generator = Generator(new DebugChooser { DebugPattern = bridge });
        var spawner = generator.GetSpawner<ClassicSpawner>()!;
        var first = (TestPattern)generator.Spawn(Score(0))!;
        var second = (TestPattern)generator.Spawn(Score(0))!;
        // The first clone is destroyed behind the spawner's back. DespawnAll has to pass over it,
        // hence its count of 0 below.
        SceneObject.DestroyImmediate(first.SceneObject);

        spawner.DespawnAll();
        world.RunFrames(1);

        Assert.Equal((0, 1), (first.despawns, second.despawns));
        Assert.Empty(spawner.GetCurrentPatterns()!);
        var next = generator.Spawn(Score(0))!;
        // Two bridges of 8 end at (16, 2). Despawning empties the list of patterns but keeps the
        // end where the next one goes.
        Assert.Equal(new Vector3(16f, 2f, 0f), next.Transform.Position);

        // Clearing the stored end by hand sends the next pattern back to the origin.
        spawner.SetPreviousEndTransform(null);
        Assert.Equal(Vector3.Zero, generator.Spawn(Score(0))!.Transform.Position);
    }

    // An end that is gone (its pattern removed itself) cannot place anything: the chain starts over.
    [Fact]
    public void A_chain_whose_end_was_removed_starts_again_at_the_origin()
    {
        var generator = Generator(new DebugChooser { DebugPattern = bridge });
        generator.Spawn(Score(0));
        // These clones remove themselves when despawned, and the frame that follows lets the
        // removal take effect.
        generator.GetSpawner()!.DespawnAll();
        world.RunFrames(1);

        Assert.Equal(Vector3.Zero, generator.Spawn(Score(0))!.Transform.Position);
    }

    [Fact]
    public void An_endless_run_plays_its_scripted_patterns_in_order_then_draws_decks_by_score()
    {
        EngineRandom.InitState(5);
        var chooser = new InfiniteChooser
        {
            ScriptedPatterns = [opening, bridge],
            ProceduralConfigs =
            [
                new ProceduralInfiniteConfig { UntilScore = 10, Probabilities = [new ProceduralInfiniteWeight { DeckName = "Calm", Weight = 1f }] },
                new ProceduralInfiniteConfig { UntilScore = 50, Probabilities = [new ProceduralInfiniteWeight { DeckName = "Calm", Weight = 0f }, new ProceduralInfiniteWeight { DeckName = "Wild", Weight = 3f }] },
            ],
        };
        var generator = Generator(chooser);

        // Scripted patterns come first whatever the score, so 99 has no influence here.
        Assert.Equal("Opening", chooser.GetPattern(Score(99))!.Name);
        Assert.Equal("Bridge", chooser.GetPattern(Score(99))!.Name);
        Assert.StartsWith("Calm", chooser.GetPattern(Score(10))!.Name);
        // UntilScore is inclusive: 10 still belongs to the first config and 11 to the second. Calm
        // has weight 0 there and must not come out in twenty draws.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.StartsWith("Wild", chooser.GetPattern(Score(11))!.Name));
        // A score beyond the last limit of 50 stays with the last config.
        Assert.StartsWith("Wild", chooser.GetPattern(Score(500))!.Name);

        // Init takes the chooser back to its first scripted pattern.
        generator.Init();
        Assert.Equal("Opening", chooser.GetPattern(Score(99))!.Name);
    }

    [Fact]
    public void Weights_draw_decks_in_proportion()
    {
        EngineRandom.InitState(17);
        var config = new ProceduralInfiniteConfig { Probabilities = [new ProceduralInfiniteWeight { DeckName = "Calm", Weight = 1f }, new ProceduralInfiniteWeight { DeckName = "Wild", Weight = 3f }] };

        var wild = Enumerable.Range(0, 4000).Count(_ => config.RandomDeckName() == "Wild");

        // A weight of 3 out of 4 gives 3000 of 4000 on average. The margin of 200 is about seven
        // standard deviations, so a fair draw stays well inside.
        Assert.InRange(wild, 2800, 3200);
    }

    [Fact]
    public void A_debug_chooser_repeats_its_pattern_or_its_level_and_an_empty_level_spawns_nothing()
    {
        var single = new DebugChooser { DebugPattern = opening };
        Generator(single);
        // The chooser answers with the template itself; cloning is left to the spawner.
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Same(opening, single.GetPattern(Score(0))));

        var empty = Generator(new DebugChooser { DebugMode = DebugChooser.DEBUG_MODE.LEVEL });
        Assert.Null(empty.Spawn(Score(0)));
        // Before anything has been spawned the list is null, unlike the empty list that DespawnAll
        // leaves.
        Assert.Null(empty.GetSpawner()!.GetCurrentPatterns());
    }

    [Fact]
    public void The_typed_getters_answer_none_when_unset_and_refuse_another_kind()
    {
        var generator = Generator(new DebugChooser());

        Assert.NotNull(generator.GetChooser<DebugChooser>());
        Assert.NotNull(generator.GetPicker<DeckPicker>());
        // A chooser of another type throws instead of answering null, so null means that the part
        // is not set.
        Assert.Throws<InvalidCastException>(() => generator.GetChooser<StageChooser>());
        generator.PatternPicker = null;
        Assert.Null(generator.GetPicker<DeckPicker>());
    }
}
