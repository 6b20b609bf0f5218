using Quillo.Engine.Content;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Turns a deck name and an index into a pattern template.
public abstract class PatternPicker : SettingsAsset
{
    public LevelGeneratorBehaviour? levelGeneratorInstance;

    public abstract PatternDescriptor? GetPattern(Dictionary<string, object> data, out Dictionary<string, object> output);

    public abstract PatternDescriptor? GetPattern(Dictionary<string, object> data);

    public virtual void Init(LevelGeneratorBehaviour instance) => levelGeneratorInstance = instance;
}
