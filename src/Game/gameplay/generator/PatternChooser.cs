using Quillo.Engine.Content;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Decides which pattern comes next.
public abstract class PatternChooser : SettingsAsset
{
    public LevelGeneratorBehaviour? levelGeneratorInstance;

    public virtual void Init(LevelGeneratorBehaviour instance) => levelGeneratorInstance = instance;

    public abstract PatternDescriptor? GetPattern(Dictionary<string, object> data);

    // The picker of the generator this chooser serves.
    protected PatternPicker Picker => levelGeneratorInstance?.PatternPicker ?? throw new InvalidOperationException($"{GetType().Name} '{name}' has no level generator with a picker");
}
