using Quillo.Engine.Content;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Places pattern templates in the level and keeps the clones it placed.
public abstract class PatternSpawner : SettingsAsset
{
    public List<PatternDescriptor>? currentPatternList;
    public LevelGeneratorBehaviour? levelGeneratorInstance;

    public abstract PatternDescriptor SpawnPattern(PatternDescriptor template);

    public abstract void DespawnAll();

    public virtual void Init(LevelGeneratorBehaviour instance) => levelGeneratorInstance = instance;

    public List<PatternDescriptor>? GetCurrentPatterns() => currentPatternList;
}
