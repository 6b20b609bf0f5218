/*
 * Checks how PatternSpawnerManager, its laws and its picker refuse a request they cannot serve. A
 * refusal comes back as a rejected promise, whose text ErrorOf reads after making sure the promise
 * has settled. A refused single request leaves SpawnedPatterns empty, whereas a level that fails
 * midway keeps what it had placed. GetLengthOfStage returns a plain number instead of a promise,
 * so it throws.
 */
using Tolvar.Services.GameTools.PatternSpawner;
using static Quillo.Game.Tests.Gameplay.Patterns.PatternKit;

namespace Quillo.Game.Tests.Gameplay.Patterns;

// Every refusal of the spawner, its laws and its picker is a rejected promise with its own text.
public sealed class PatternSpawnerErrorTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each first string names an arm of the switch in the test below, so a new row needs an arm
    /// too, or the test throws. The texts are compared whole, and an enum value without a name
    /// appears in them as its number, such as 7 or 5.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "picker type unknown", "No picker was founded for 7" },
        { "no picker", "No picker was founded for DIFFICULTY" },
        { "stage law missing", "No law was founded for LEVEL" },
        { "score law missing", "No law was founded for RANDOM_PROBA" },
        { "law type unknown", "No law was founded for 5" },
        { "stage request without level", "No parameter level found." },
        { "stage request without pattern", "No parameter pattern found." },
        { "score request without score", "No score founded in parameters." },
        { "random pick without difficulty", "No difficulty key founded." },
        { "specific pick without difficulty", "No difficulty key founded." },
        { "specific pick without index", "No index key founded." },
        { "difficulty without a list", "No difficulty level founded for difficulty : 9" },
        { "index beyond the list", "No Pattern founded for difficulty : 1 or index : 7" },
        { "negative index", "No Pattern founded for difficulty : 1 or index : -1" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_rejects_with_its_text(string situation, string expected)
    {
        // A working setup, from which each situation departs in one point: tag 1 has the indices 0
        // and 1, so 7 and -1 are outside, and no list has tag 9.
        var picker = Picker(List(1, Template("A"), Template("B")));
        var law = Law([Specific(1, 0)]);
        var spawner = Spawner(picker, law);
        // The score law is missing as soon as it is selected, because Spawner sets only the stage
        // law. Refusals for a missing score, difficulty or index are asked of the law or picker
        // directly.
        var promise = situation switch
        {
            "picker type unknown" => With(spawner, s => s.selectionType = (PICKER_TYPE)7).SpawnPattern(Request(("level", 0), ("pattern", 0))),
            "no picker" => With(spawner, s => s.DifficultyPicker = null).SpawnPattern(Request(("level", 0), ("pattern", 0))),
            "stage law missing" => With(spawner, s => s.secondLaw = null).SpawnPattern(Request(("level", 0), ("pattern", 0))),
            "score law missing" => With(spawner, s => s.selectedLaw = LAW_TYPE.RANDOM_PROBA).SpawnPattern(Request(("score", 1f))),
            "law type unknown" => With(spawner, s => s.selectedLaw = (LAW_TYPE)5).SpawnPattern(Request(("level", 0), ("pattern", 0))),
            "stage request without level" => spawner.SpawnPattern(Request(("pattern", 0))),
            "stage request without pattern" => spawner.SpawnPattern(Request(("level", 0))),
            "score request without score" => new ScoreLaw().GetRandomPattern(picker, Request(), null),
            "random pick without difficulty" => picker.GetRandomPattern(Request(("index", 0)), null),
            "specific pick without difficulty" => picker.GetSpecificPattern(Request(("index", 0))),
            "specific pick without index" => picker.GetSpecificPattern(Request(("difficulty", 1))),
            "difficulty without a list" => picker.GetSpecificPattern(Request(("difficulty", 9), ("index", 0))),
            "index beyond the list" => picker.GetSpecificPattern(Request(("difficulty", 1), ("index", 7))),
            "negative index" => picker.GetSpecificPattern(Request(("difficulty", 1), ("index", -1))),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };

        Assert.Equal(expected, ErrorOf(promise));
        Assert.Empty(spawner.SpawnedPatterns);
    }

    [Fact]
    public void A_failed_slot_rejects_the_level_and_keeps_the_slots_already_placed()
    {
        // The middle slot asks for index 3 in a list of one template, between two slots that can
        // be served.
        var spawner = Spawner(Picker(List(1, Template("A"))), Law([Specific(1, 0), Specific(1, 3), Specific(1, 0)]));

        var level = spawner.SpawnLevel(0, default);
        // A level is built over frames, and ErrorOf fails on a promise that is still pending.
        world.RunFrames(3);

        Assert.Equal("No Pattern founded for difficulty : 1 or index : 3", ErrorOf(level));
        // The one pattern is from the first slot. The third is valid but never placed, since
        // building stops at the first failure.
        Assert.Single(spawner.SpawnedPatterns);
    }

    [Fact]
    public void A_level_without_any_definition_is_refused_at_once()
    {
        var spawner = Spawner(Picker(List(1, Template("A"))), new StageLaw());

        // No frames are run here, so the promise must already be rejected when SpawnLevel returns.
        Assert.Equal("No level definition to build level 0 from.", ErrorOf(spawner.SpawnLevel(0, default)));
    }

    [Fact]
    public void The_stage_count_needs_the_stage_law()
    {
        // A picker without lists is enough, because the count is taken from the law's definition:
        // two slots give 2.
        var spawner = Spawner(Picker(), Law([Specific(1, 0), Specific(1, 0)]));
        Assert.Equal(2, spawner.GetLengthOfStage(0));

        spawner.selectedLaw = LAW_TYPE.RANDOM_PROBA;
        // Assert.Throws accepts exactly SystemException and no derived type, so changing the
        // exception's class breaks this test as well as changing its text.
        Assert.Equal("No.", Assert.Throws<SystemException>(() => spawner.GetLengthOfStage(0)).Message);
    }

    /// <summary>
    /// Hands back the same spawner, so that a change and the request after it fit in one arm of the
    /// switch.
    /// </summary>
    private static PatternSpawnerManager With(PatternSpawnerManager spawner, Action<PatternSpawnerManager> change)
    {
        change(spawner);
        return spawner;
    }
}
