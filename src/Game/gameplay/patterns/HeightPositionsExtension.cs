using System.Globalization;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Height flag functions. Only the low seven bits count as heights.
public static class HeightPositionsExtension
{
    private const int FlagCount = 7;
    private const int LowBits = (1 << FlagCount) - 1;

    // The flag values 1, 2, 4 ... 64 set in type, in that order.
    public static List<HeightPosition> getTypes(this HeightPosition type)
    {
        var types = new List<HeightPosition>();
        for (var bit = 0; bit < FlagCount; bit++)
        {
            var flag = 1 << bit;
            if (((int)type & flag) != 0) types.Add((HeightPosition)flag);
        }
        return types;
    }

    public static bool contains(this HeightPosition type, HeightPosition target) => ((int)type & (int)target) != 0;

    // Some height of type is set in target.
    public static bool matches(this HeightPosition type, HeightPosition target) => ((int)type & (int)target & LowBits) != 0;

    // The names of the set heights joined with ", "; a flag without a name is written as its number.
    public static string GetString(this HeightPosition type) => string.Join(", ", type.getTypes().Select(NameOf));

    private static string NameOf(HeightPosition flag) => Enum.IsDefined(flag) ? flag.ToString() : ((int)flag).ToString(CultureInfo.InvariantCulture);
}
