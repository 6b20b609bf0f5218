namespace Tolvar.Services.GameTools.LevelGenerator;

// One slot of a procedural stage level: a deck, and a template index unless drawn at random.
[Serializable]
public sealed class ProceduralStagePattern
{
    public string DeckName = "";
    public bool isRandom;
    public int index;
}
