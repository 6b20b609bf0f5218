using Quillo.Engine.Async;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Decides which pattern goes into a slot, asking the picker for the template.
public interface ISpawnLaw
{
    Promise<PatternController> GetRandomPattern(IPatternPicker patternPicker, Dictionary<string, object>? parameters, PatternController? last);
}
