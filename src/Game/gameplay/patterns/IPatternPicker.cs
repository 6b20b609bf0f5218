using Quillo.Engine.Async;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Turns a request (difficulty, index) into a placed clone of a pattern template.
public interface IPatternPicker
{
    Promise<PatternController> GetRandomPattern(Dictionary<string, object>? parameters, PatternController? last);

    Promise<PatternController> GetSpecificPattern(Dictionary<string, object>? parameters);
}
