namespace Tolvar.Services.GameTools.LevelGenerator;

// A named deck of pattern templates.
[Serializable]
public sealed class DeckDescritption
{
    public string Name = "";
    public List<PatternDescriptor> Patterns = new();
}
