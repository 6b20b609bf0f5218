/*
 * Pairs a deck name with its relative share in ProceduralInfiniteConfig's weighted draw.
 */
namespace Tolvar.Services.GameTools.LevelGenerator;

[Serializable]
public sealed class ProceduralInfiniteWeight
{
    public string DeckName = "";
    public float Weight;
}
