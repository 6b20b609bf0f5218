using Quillo.Engine.Device;
using Tolvar.Tools.Extensions;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Picks a template from named decks: a deck by name (one of several comma-separated names, or any
// deck for "RANDOM") and a template by index, or at random without one. Every draw comes from the
// engine's random stream, so a seeded game draws the same decks.
public sealed class DeckPicker : PatternPicker
{
    public const string RandomName = "RANDOM";
    public const string UnknownDeck = "Name doesn't exists";

    public List<DeckDescritption> Decks = new();

    public override PatternDescriptor? GetPattern(Dictionary<string, object> data) => GetPattern(data, out _);

    public override PatternDescriptor? GetPattern(Dictionary<string, object> data, out Dictionary<string, object> output)
    {
        output = new Dictionary<string, object>();
        var name = GeneratorData.TextOf(data, GeneratorData.Name) ?? "";
        var index = data.ContainsKey(GeneratorData.Index) ? GeneratorData.IntOf(data, GeneratorData.Index) : -1;
        string? chosen = null;
        if (name != RandomName)
        {
            chosen = name.Split(',').ToList().RandomElement(new Random(EngineRandom.Range(int.MinValue, int.MaxValue)));
            output[GeneratorData.Name] = chosen;
        }
        var deck = chosen is null ? Decks.Random() : Decks.Find(entry => string.Equals(entry.Name, chosen, StringComparison.OrdinalIgnoreCase));
        if (deck is null) throw new KeyNotFoundException(UnknownDeck);
        var templateIndex = index < 0 ? EngineRandom.Range(0, deck.Patterns.Count) : GeneratorData.Clamp(index, deck.Patterns.Count);
        output[GeneratorData.Name] = deck.Name;
        output[GeneratorData.Index] = templateIndex;
        return templateIndex >= 0 && templateIndex < deck.Patterns.Count ? deck.Patterns[templateIndex] : null;
    }
}
