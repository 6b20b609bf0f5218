/*
 * Checks how DeckPicker turns a request dictionary into a template: a name, a comma-separated list
 * or RANDOM selects the deck, and an optional index selects the template in it. The picker reports
 * its choice through an output dictionary, which the tests compare with the template returned.
 * Draws come from EngineRandom, so tests that rely on chance set its seed first.
 */
using Quillo.Engine.Device;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.GameTools.LevelGenerator;

namespace Quillo.Game.Tests.Gameplay.Generator;

public sealed class DeckPickerTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly DeckPicker picker = new();

    public DeckPickerTests()
    {
        picker.Decks =
        [
            TestPattern.Deck("Easy", 3),
            TestPattern.Deck("Hard", 2),
            TestPattern.Deck("Bonus", 1),
        ];
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sends one request and returns the deck and index the picker reports. On the way it checks
    /// that they match the template, whose name is deck plus index, as in Easy2.
    /// </summary>
    private (string Name, int Index) Draw(string name, int? index = null)
    {
        var request = new Dictionary<string, object> { ["name"] = name };
        if (index is { } given) request["index"] = given;
        var template = picker.GetPattern(request, out var output);
        Assert.Equal($"{output["name"]}{output["index"]}", template!.Name);
        return ((string)output["name"], (int)output["index"]);
    }

    [Fact]
    public void The_same_seed_draws_the_same_decks_and_templates()
    {
        EngineRandom.InitState(42);
        var first = Enumerable.Range(0, 30).Select(_ => Draw("RANDOM")).ToList();
        EngineRandom.InitState(42);
        var second = Enumerable.Range(0, 30).Select(_ => Draw("RANDOM")).ToList();

        Assert.Equal(first, second);
        // Thirty draws also have to reach all three decks, so RANDOM is not stuck on one of them.
        Assert.Equal(["Bonus", "Easy", "Hard"], first.Select(draw => draw.Name).Distinct().Order());
    }

    [Fact]
    public void Comma_separated_names_draw_one_of_their_decks()
    {
        EngineRandom.InitState(3);

        var names = Enumerable.Range(0, 60).Select(_ => Draw("Easy,Hard").Name).ToHashSet();

        Assert.Equal(["Easy", "Hard"], names.Order());
    }

    [Theory]
    [InlineData("easy", 1, "Easy", 1)]
    [InlineData("HARD", 9, "Hard", 1)]
    [InlineData("Bonus", -4, "Bonus", 0)]
    public void A_deck_is_found_ignoring_case_and_its_index_is_kept_in_range(string name, int index, string deck, int template)
    {
        // The row with -4 sends no index at all, and Bonus can then only give its single template,
        // 0. An index of 9 is brought down to 1, the last in Hard, and the reported name has the
        // deck's own spelling.
        Assert.Equal((deck, template), Draw(name, index < -1 ? null : index));
    }

    [Fact]
    public void Without_an_index_every_template_of_the_deck_can_come_out()
    {
        EngineRandom.InitState(11);

        var indices = Enumerable.Range(0, 60).Select(_ => Draw("Easy").Index).ToHashSet();

        // Sixty seeded draws over three templates are enough to meet each of them.
        Assert.Equal([0, 1, 2], indices.Order());
    }

    [Theory]
    [InlineData("Medium")]
    [InlineData("Easy ,Hard ")]
    public void An_unknown_deck_name_is_refused(string name)
    {
        EngineRandom.InitState(1);
        var refused = Assert.Throws<KeyNotFoundException>(() =>
        {
            // Spaces count as part of a name, so "Easy " is not Easy. The first refusal ends the
            // loop, and the repeats let either name of a list be drawn.
            for (var i = 0; i < 20; i++) picker.GetPattern(new Dictionary<string, object> { ["name"] = name });
        });
        Assert.Equal(DeckPicker.UnknownDeck, refused.Message);
    }
}
