/*
 * Pins the rules by which StageLaw, ScoreLaw and DifficultyPicker choose a pattern, and how
 * HeightPosition values are compared and written. A request is a dictionary: a law turns its level
 * and pattern, or its score, into a difficulty, and the picker turns difficulty and index into a
 * clone of a template. The tests tell the choice from the clone's name, from the template's
 * Clones, which is null until it is first cloned, or from the index written into the request. The
 * promises settle during the call, so results are asserted without running frames.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Tolvar.Services.GameTools.PatternSpawner;
using static Quillo.Game.Tests.Gameplay.Patterns.PatternKit;

namespace Quillo.Game.Tests.Gameplay.Patterns;

// How the laws and the picker choose: heights matched at random, lists found by tag, indices and
// levels clamped, difficulties drawn by weight.
public sealed class PatternPickerRuleTests : IDisposable
{
    /// <summary>
    /// Constants, because the attribute rows below accept nothing else; combinations such as Low |
    /// High stay constant too.
    /// </summary>
    private const HeightPosition Low = HeightPosition.Low;
    private const HeightPosition Mid = HeightPosition.Mid;
    private const HeightPosition High = HeightPosition.High;

    /// <summary>
    /// The tests build their own templates and spawn from them, so the game scene is not loaded.
    /// </summary>
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose() => world.Dispose();

    // Entries of the templates 0..n-1, the exit of the pattern placed before (none: 0), and the
    // templates the random pick may answer.
    [Theory]
    [InlineData(new[] { Low, Mid, Low | High, Mid }, High, new[] { 2 })]
    [InlineData(new[] { Low, Mid | High, High }, High, new[] { 1, 2 })]
    [InlineData(new[] { Low, Low, Low }, High, new[] { 0, 1, 2 })]
    [InlineData(new[] { Low, Mid, High }, (HeightPosition)0, new[] { 0, 1, 2 })]
    [InlineData(new[] { Low, Mid, High }, Mid | High, new[] { 1, 2 })]
    public void A_random_pick_takes_a_template_whose_entry_fits_the_last_exit(HeightPosition[] entries, HeightPosition lastExit, int[] allowed)
    {
        // The number in the name is the template's index; the callback below cuts off the "P" and
        // parses the rest, so a clone has to keep its template's name.
        var templates = entries.Select((entry, i) => Template("P" + i, entry: entry)).ToArray();
        var picker = Picker(List(1, templates));
        // Exit 0 stands for no pattern placed before, which is passed as null and leaves all
        // templates open.
        var last = lastExit == 0 ? null : Template("Last", exit: lastExit);
        var answered = new HashSet<int>();

        // Enough draws for each allowed template to turn up: with three equally likely ones, the
        // chance of missing any is below one in a billion.
        for (var draw = 0; draw < 60; draw++)
        {
            // A new request for each draw, because the picker writes its chosen index into the
            // dictionary.
            var request = Request(("difficulty", 1));
            picker.GetRandomPattern(request, last).Then(clone => answered.Add(int.Parse(clone.Name[1..])));
            // After exit High, the entries Low, Mid | High, High allow 1 and 2, which share the
            // High bit. Three Low entries share nothing with it, and then all three are allowed
            // instead of the pick failing.
            Assert.Contains((int)request["index"], allowed);
        }

        Assert.Equal(allowed.Order(), answered.Order());
    }

    [Fact]
    public void A_random_pick_reads_the_last_list_of_a_tag_and_a_specific_pick_the_first()
    {
        var first = Template("First");
        var second = Template("Second");
        // Both lists have tag 1 and a single template, so index 0 is valid in either and the
        // search order alone decides which one is used.
        var picker = Picker(List(1, first), List(1, second));

        picker.GetRandomPattern(Request(("difficulty", 1)), null).Done();
        picker.GetSpecificPattern(Request(("difficulty", 1), ("index", 0))).Done();

        // The random pick chose index 0 in the second list, which the specific lookup then found in the first.
        Assert.Equal(2, first.Clones!.Count);
        Assert.Null(second.Clones);
    }

    [Fact]
    public void A_debug_pattern_answers_every_specific_request()
    {
        var wanted = Template("Wanted");
        var picker = Picker(List(1, Template("Other")), List(2, Template("Filler"), wanted));
        // Index 1 of the list tagged 2 is Wanted; Filler at index 0 makes sure the index is
        // followed as well as the tag.
        picker.DebugPattern = new DebugPatternSelection { IsActive = true, DifficultyTag = 2, PatternIndex = 1 };

        // This empty request would be rejected for its missing difficulty, so the debug pattern
        // has to be applied before the keys are looked up.
        picker.GetSpecificPattern(Request()).Done();
        picker.GetSpecificPattern(Request(("difficulty", 1), ("index", 0))).Done();

        Assert.Equal(2, wanted.Clones!.Count);
    }

    [Fact]
    public void Each_clone_goes_to_the_end_marker_of_the_one_before()
    {
        var picker = Picker(List(1, Template("Short", length: 4f), Template("Long", length: 9f)));
        var placed = new List<Vector3>();

        foreach (var index in new[] { 1, 0, 1 })
        {
            picker.GetSpecificPattern(Request(("difficulty", 1), ("index", index))).Then(clone =>
            {
                Assert.True(clone.IsClone && clone.IsSpawned);
                placed.Add(clone.Transform.Position);
            });
        }

        // Long starts at 0 and ends at 9, Short runs from 9 to 13, and the second Long from 13 to
        // 22, where OldEnd is left for the next clone.
        Assert.Equal([Vector3.Zero, new Vector3(9, 0, 0), new Vector3(13, 0, 0)], placed);
        Assert.Equal(new Vector3(22, 0, 0), picker.OldEnd!.Position);
    }

    // Levels (slot counts 1, 2 and 3) and what a request for (level, pattern) is answered from.
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 5, 1, 1)]
    [InlineData(7, 0, 2, 0)]
    [InlineData(7, 9, 2, 2)]
    public void The_stage_law_clamps_levels_and_slots_to_the_definitions(int level, int pattern, int answeredLevel, int answeredSlot)
    {
        // The template of level l, slot s is index 10 l + s of one long list.
        var templates = Enumerable.Range(0, 30).Select(i => Template("T" + i)).ToArray();
        var picker = Picker(List(1, templates));
        var law = Law([Specific(1, 0)], [Specific(1, 10), Specific(1, 11)], [Specific(1, 20), Specific(1, 21), Specific(1, 22)]);

        // Level 7 with slot 9 becomes level 2, slot 2, which is template 22; level 1 with slot 5
        // becomes slot 1, template 11.
        law.GetRandomPattern(picker, Request(("level", level), ("pattern", pattern)), null).Done();

        Assert.NotNull(templates[10 * answeredLevel + answeredSlot].Clones);
        Assert.Equal(1, templates.Count(t => t.Clones is not null));
    }

    [Fact]
    public void A_debug_level_answers_every_request_for_that_level()
    {
        var templates = new[] { Template("Zero"), Template("One") };
        var law = Law([Specific(1, 0)], [Specific(1, 1)]);
        law.DebugLevel = new DebugLevelSelection { IsActive = true, LevelIndex = 1 };

        // The request has neither level nor pattern, which a stage law otherwise refuses; the
        // debug level makes both unnecessary.
        law.GetRandomPattern(Picker(List(1, templates)), Request(), null).Done();

        Assert.Null(templates[0].Clones);
        Assert.Single(templates[1].Clones!);
        Assert.Equal(1, law.GetLengthOfLevel(0));
    }

    // Definitions as (from, to) ranges; the level asked and the definition answered.
    [Theory]
    [InlineData(new[] { 0, 0, 1, 1, 2, 4 }, 3, 2)]
    [InlineData(new[] { 0, 0, 1, 1, 2, 4 }, -3, 0)]
    [InlineData(new[] { 0, 0, 5, 9, 1, 2 }, 12, 1)]
    [InlineData(new[] { 0, 3, 2, 3 }, 7, 0)]
    public void The_current_definition_is_the_one_whose_range_holds_the_level_else_the_one_reaching_furthest(int[] ranges, int level, int expected)
    {
        var law = new StageLaw();
        for (var i = 0; i < ranges.Length; i += 2) law.LevelDefinitions.Add(new LevelDefinition { FromStage = ranges[i], ToStage = ranges[i + 1] });

        // Level 12 is in none of 0-0, 5-9 and 1-2, so 5-9 answers although it is not last in the
        // list. When 0-3 and 2-3 reach equally far, the first wins. Level -3 gets the definition
        // that holds 0.
        Assert.Same(law.LevelDefinitions[expected], law.GetCurrentLevelDefinition(level));
        Assert.Null(new StageLaw().GetCurrentLevelDefinition(level));
    }

    [Fact]
    public void A_fully_random_slot_draws_its_difficulty_from_3_up_to_the_definition_count()
    {
        var picker = Picker(List(3, Template("Three")), List(4, Template("Four")));
        var slot = new PatternSelection { IsFullyRandom = true, Difficulty = 1 };
        // The slot is repeated to make five definitions, since their count bounds the draw. Its
        // own Difficulty of 1 has no list in the picker, so the clones can only come from drawn
        // difficulties.
        var law = Law([slot], [slot], [slot], [slot], [slot]);
        var drawn = new HashSet<string>();

        for (var i = 0; i < 40; i++) law.GetRandomPattern(picker, Request(("level", 0), ("pattern", 0)), null).Then(clone => drawn.Add(clone.Name));

        Assert.Equal(["Four", "Three"], drawn.Order());
    }

    // Weights of the draw, and the share each entry must get (within 3 points).
    [Theory]
    [InlineData(new[] { 0, 5 }, new[] { 1 / 6.0, 5 / 6.0 })]
    [InlineData(new[] { 1, 1, 2 }, new[] { 2 / 5.0, 1 / 5.0, 2 / 5.0 })]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 0.0 })]
    public void Weights_are_taken_off_a_draw_from_0_to_their_total(int[] weights, double[] shares)
    {
        // A fixed seed gives the same counts on each run, so the tolerance cannot fail by chance
        // now and then.
        EngineRandom.InitState(42);
        var definition = new ProbabilitiesDefinition();
        for (var i = 0; i < weights.Length; i++) definition.Probabilities.Add(new ProbabiltyDefinition { Difficulty = i + 1, Weight = weights[i] });
        const int draws = 12000;
        var counts = new int[weights.Length];

        for (var i = 0; i < draws; i++) counts[definition.GetRandomDifficulty() - 1]++;

        // The draw includes both 0 and the total. Weights 1, 1, 2 give five values: 0 and 1 fall
        // to the first entry, 2 to the second, 3 and 4 to the third. That is also why an entry of
        // weight 0 in first place still gets the draw of 0.
        for (var i = 0; i < weights.Length; i++) Assert.InRange(counts[i] / (double)draws, shares[i] - 0.03, shares[i] + 0.03);
    }

    // Score levels as (MaxValue, the one difficulty it draws); the score asked; the difficulty drawn.
    [Theory]
    [InlineData(new[] { 10f, 1f }, 50f, 1)]
    [InlineData(new[] { 10f, 1f, 20f, 2f }, 5f, 1)]
    [InlineData(new[] { 10f, 1f, 20f, 2f }, 10f, 2)]
    [InlineData(new[] { 10f, 1f, 20f, 2f }, 25f, 0)]
    public void The_score_law_draws_from_the_first_level_above_the_score(float[] levels, float score, int expected)
    {
        var law = new ScoreLaw();
        for (var i = 0; i < levels.Length; i += 2)
        {
            // One entry per level makes the drawn difficulty certain, so the result shows which
            // level was chosen.
            law.DifficultyLevels.Add(new ProbabilitiesDefinition { MaxValue = levels[i], Probabilities = [new ProbabiltyDefinition { Difficulty = (int)levels[i + 1], Weight = 1 }] });
        }

        // MaxValue is exclusive: score 10 passes the level ending at 10 and draws 2. Score 25 is
        // above both levels and gives 0, while a lone level answers even a score of 50.
        Assert.Equal(expected, law.GetRandomDifficulty(score));
    }

    [Fact]
    public void The_score_law_passes_the_position_on_and_not_the_last_pattern()
    {
        var picker = Picker(List(2, Template("Low", entry: Low), Template("High", entry: High)));
        var law = new ScoreLaw { DifficultyLevels = [new ProbabilitiesDefinition { MaxValue = 100, Probabilities = [new ProbabiltyDefinition { Difficulty = 2, Weight = 1 }] }] };
        var last = Template("Last", exit: High);
        var names = new HashSet<string>();

        // Had the last pattern been handed on, its High exit would leave only the High template.
        // Both names turning up shows that it was not, and that the position did not narrow the
        // pick either.
        for (var i = 0; i < 40; i++) law.GetRandomPattern(picker, Request(("score", 3f), ("position", 1)), last).Then(clone => names.Add(clone.Name));

        Assert.Equal(["High", "Low"], names.Order());
    }

    /// <summary>
    /// A set bit without a name is written as its number: 10 is 2 + 8, hence "Mid, 8".
    /// </summary>
    [Theory]
    [InlineData(HeightPosition.Low | HeightPosition.High, "Low, High")]
    [InlineData((HeightPosition)7, "Low, Mid, High")]
    [InlineData((HeightPosition)10, "Mid, 8")]
    [InlineData((HeightPosition)0, "")]
    public void Heights_are_written_by_name(HeightPosition heights, string expected) => Assert.Equal(expected, heights.GetString());

    [Theory]
    [InlineData(HeightPosition.Low, HeightPosition.Low | HeightPosition.Mid, true)]
    [InlineData(HeightPosition.High, HeightPosition.Low | HeightPosition.Mid, false)]
    [InlineData((HeightPosition)64, (HeightPosition)64, true)]
    [InlineData((HeightPosition)128, (HeightPosition)128, false)]
    public void Heights_match_when_a_height_of_one_is_set_in_the_other(HeightPosition type, HeightPosition target, bool expected)
    {
        Assert.Equal(expected, type.matches(target));
        // contains accepts any shared bit, so 128 is contained in 128, while matches does not look
        // as far as that bit; 64 is still within its reach.
        Assert.Equal(expected || ((int)type & (int)target) != 0, type.contains(target));
    }
}
