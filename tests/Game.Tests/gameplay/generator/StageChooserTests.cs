/*
 * Checks how StageChooser answers a level and slot, first from scripted levels and past them from
 * procedural ranges. A procedural choice is written to DataCache, so asking again gives the same
 * pattern, even after world.Restart and with a new generator. The tests compare template names,
 * made of deck name and index, and read the saved JSON directly to see what was stored.
 * EngineRandom is seeded where a random slot is drawn.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.GameTools.LevelGenerator;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Gameplay.Generator;

public sealed class StageChooserTests : IDisposable
{
    private readonly CacheTestWorld world = new();
    private readonly List<TestPattern> scripted = Enumerable.Range(0, 3).Select(i => TestPattern.Template($"Scripted{i}")).ToList();

    public void Dispose() => world.Dispose();

    // Three scripted levels of one, two and three patterns; procedural levels 0 (one fixed slot),
    // 1 to 5 (two random slots) and 6 to 9.
    private LevelGeneratorBehaviour Generator(bool resetCounter = false)
    {
        var chooser = new StageChooser
        {
            ResetCounterForProceduralLevels = resetCounter,
            ScriptedLevels = Enumerable.Range(1, 3).Select(count => new ScriptedStageLevel { Patterns = scripted.Take(count).Cast<PatternDescriptor>().ToList() }).ToList(),
            ProceduralLevels =
            [
                new ProceduralStageLevel { LevelDescription = "first", FromLevel = 0, ToLevel = 0, Patterns = [new ProceduralStagePattern { DeckName = "Intro", index = 0 }] },
                new ProceduralStageLevel { LevelDescription = "middle", FromLevel = 1, ToLevel = 5, Patterns = [new ProceduralStagePattern { DeckName = "Easy,Hard", isRandom = true }, new ProceduralStagePattern { DeckName = "Hard", isRandom = true }] },
                new ProceduralStageLevel { LevelDescription = "last", FromLevel = 6, ToLevel = 9, Patterns = [new ProceduralStagePattern { DeckName = "Hard", index = 1 }] },
            ],
        };
        // As the chooser gets its decks through the generator, all three parts are set before the
        // holder is switched on.
        var holder = new SceneObject("Generator");
        holder.SetActive(false);
        var generator = holder.AddComponent<LevelGeneratorBehaviour>();
        generator.PatternPicker = new DeckPicker { Decks = [TestPattern.Deck("Intro", 1), TestPattern.Deck("Easy", 4), TestPattern.Deck("Hard", 4)] };
        generator.PatternChooser = chooser;
        generator.PatternSpawner = new ClassicSpawner();
        holder.SetActive(true);
        return generator;
    }

    private static Dictionary<string, object> Slot(int level, int index) => new() { ["level"] = level, ["index"] = index };

    /// <summary>
    /// Asks the chooser without spawning anything and gives the template's name, or null if there
    /// is no pattern.
    /// </summary>
    private static string? Pick(LevelGeneratorBehaviour generator, int level, int index) => generator.GetChooser()!.GetPattern(Slot(level, index))?.Name;

    [Theory]
    [InlineData(0, 0, "Scripted0")]
    [InlineData(2, 1, "Scripted1")]
    [InlineData(2, 7, "Scripted2")]
    [InlineData(-3, -1, "Scripted0")]
    public void Scripted_levels_answer_their_patterns_with_levels_and_slots_kept_in_range(int level, int index, string pattern)
    {
        var generator = Generator();

        // Slot 7 of the three-pattern level becomes 2, its last, and level -3 with slot -1 becomes
        // level 0, slot 0.
        Assert.Equal(pattern, Pick(generator, level, index));
        // Scripted level n has n + 1 patterns, so level 2 has three and level -3, held at 0, has
        // one.
        Assert.Equal(Math.Clamp(level, 0, 2) + 1, generator.GetChooser<StageChooser>()!.GetLevelLength(level));
    }

    // With the counter reset, stage level 3 is the first procedural level (0); without it, the one holding 3.
    [Theory]
    [InlineData(true, 3, "first", 1)]
    [InlineData(false, 3, "middle", 2)]
    [InlineData(true, 9, "last", 1)]
    [InlineData(false, 40, "last", 1)]
    public void Procedural_levels_are_looked_up_past_the_scripted_ones(bool resetCounter, int level, string description, int length)
    {
        var chooser = Generator(resetCounter).GetChooser<StageChooser>()!;

        // With the reset, level 9 becomes 9 - 3 = 6 and falls in the last range. Without it, level
        // 40 lies past 9, the end of the last range, and still gets that range.
        Assert.Equal(description, chooser.GetProceduralLevel(level).LevelDescription);
        Assert.Equal(length, chooser.GetLevelLength(level));
    }

    [Fact]
    public void A_procedural_choice_is_saved_and_answered_again_after_a_restart()
    {
        EngineRandom.InitState(9);
        var generator = Generator();
        // Without the reset, level 4 falls in the range from 1 to 5, whose two slots are both
        // random, so a repeated answer is not a matter of a fixed index.
        var first = Enumerable.Range(0, 2).Select(slot => Pick(generator, 4, slot)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 2).Select(slot => Pick(generator, 4, slot)));

        world.Restart();
        // Another seed would be likely to draw other templates, so an equal result points to the
        // saved choice.
        EngineRandom.InitState(123);
        var again = Generator();

        Assert.Equal(first, Enumerable.Range(0, 2).Select(slot => Pick(again, 4, slot)));
        var saved = DataCache.GetJSONObject(StageChooser.CACHE_KEY)!;
        // Choices are stored under the level and then the slot, as the deck's name and an index.
        // Joined, they give the template's name, such as Easy2.
        Assert.Equal(first[1], saved["4"]["1"]["name"].Value + saved["4"]["1"]["index"].AsInt);
        // Only level 4 has been asked for, so it is the only key.
        Assert.Single(saved.Keys);
    }

    [Fact]
    public void A_saved_choice_whose_deck_is_gone_is_logged_and_chosen_again()
    {
        var generator = Generator();
        // Level 8 has a slot with a fixed index, and its choice is saved under the name Hard all
        // the same.
        Pick(generator, 8, 0);
        world.Restart();
        // The deck and the slot that refers to it are both renamed to Tough, which leaves the
        // saved entry as the only one still naming Hard.
        var renamed = Generator();
        ((DeckPicker)renamed.PatternPicker!).Decks[2].Name = "Tough";
        ((StageChooser)renamed.PatternChooser!).ProceduralLevels[2].Patterns[0].DeckName = "Tough";

        // The answer is still Hard1 because only the deck was renamed; its templates keep their
        // names.
        Assert.Equal("Hard1", Pick(renamed, 8, 0));

        Assert.Contains(world.Log.At(Engine.Logging.LogLevel.Error), line => line.Contains("'Hard', which no longer exists"));
        world.Restart();
        // Read after another restart, the entry names the new deck, so the second choice replaced
        // the outdated one in the saved data.
        Assert.Equal("Tough", DataCache.GetJSONObject(StageChooser.CACHE_KEY)!["8"]["0"]["name"].Value);
    }
}
