using System.Globalization;

namespace Quillo.Engine.Device;

// Turns a culture into the language names the game's language tables use.
internal static class SystemLanguageNames
{
    public const string Unknown = "Unknown";

    // Languages the tables name as one, whatever the culture's own English name says.
    private static readonly Dictionary<string, string> groupedLanguages = new()
    {
        ["no"] = "Norwegian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["sh"] = "Serbo-Croatian",
        ["sr"] = "Serbo-Croatian",
        ["hr"] = "Serbo-Croatian",
        ["bs"] = "Serbo-Croatian",
    };

    public static string EnglishName(CultureInfo culture)
    {
        if (IsInvariant(culture)) return Unknown;
        if (groupedLanguages.TryGetValue(culture.TwoLetterISOLanguageName, out var grouped)) return grouped;
        // The first neutral culture up the chain names the language, and for Chinese its script.
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !IsInvariant(neutral.Parent)) neutral = neutral.Parent;
        return neutral.EnglishName;
    }

    public static string IsoCode(CultureInfo culture) => IsInvariant(culture) ? "und" : culture.TwoLetterISOLanguageName;

    private static bool IsInvariant(CultureInfo culture) => culture.Name.Length == 0;
}
