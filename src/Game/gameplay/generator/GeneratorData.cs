using System.Globalization;

namespace Tolvar.Services.GameTools.LevelGenerator;

// The keys of the generator's request maps and how their boxed values are read.
internal static class GeneratorData
{
    public const string Level = "level";
    public const string Index = "index";
    public const string Score = "score";
    public const string Name = "name";

    public static int IntOf(Dictionary<string, object> data, string key, int fallback = 0) =>
        data.TryGetValue(key, out var value) && value is IConvertible number ? number.ToInt32(CultureInfo.InvariantCulture) : fallback;

    public static string? TextOf(Dictionary<string, object> data, string key) => data.TryGetValue(key, out var value) ? value as string : null;

    // The position clamped into a list of that many, or -1 for an empty list.
    public static int Clamp(int index, int count) => count == 0 ? -1 : Math.Clamp(index, 0, count - 1);
}
