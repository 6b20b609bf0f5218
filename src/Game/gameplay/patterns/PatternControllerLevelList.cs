/*
 * Lets DifficultyPicker fetch templates by position, with null for an index outside the list.
 */
using Quillo.Engine.Device;

namespace Tolvar.Services.GameTools.PatternSpawner;

// The pattern templates of one difficulty tag.
[Serializable]
public sealed class PatternControllerLevelList
{
    public int Tag;
    public List<PatternController> Patterns = new();

    public int nbPatterns => Patterns.Count;

    public PatternController? GetSpecificPattern(int index) => index >= 0 && index < Patterns.Count ? Patterns[index] : null;

    public PatternController? GetRandomPattern() => Patterns.Count == 0 ? null : Patterns[GetRandomIndex()];

    /// <summary>
    /// The upper bound is left out: 3 templates give 0 to 2.
    /// </summary>
    public int GetRandomIndex() => EngineRandom.Range(0, Patterns.Count);
}
