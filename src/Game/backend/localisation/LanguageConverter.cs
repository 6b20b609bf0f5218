using Quillo.Engine.Device;

namespace Tolvar.Services.DevTools.Language;

// Turns the device's system language into a language code: the local table of the texts, and the
// backend's table of the two languages it knows, sent as "language" with every request.
public static class LanguageConverter
{
    private const string English = "English";

    private static Dictionary<string, string>? supportedLanguageByBack;
    private static Dictionary<string, string>? supportedLanguageLocal;

    // The system language as the platform names it in English ("French", "Chinese (Simplified)").
    public static string SystemLanguage => DeviceInfo.SystemLanguage;

    public static string GetFromDictionnary(bool local)
    {
        var language = SystemLanguage;
        if ((local ? supportedLanguageLocal : supportedLanguageByBack) is null) Initialize();
        var table = local ? supportedLanguageLocal! : supportedLanguageByBack!;
        return table.TryGetValue(language, out var code) ? code : table[English];
    }

    public static string GetSystemLanguageFormated() => GetFromDictionnary(true);

    public static string GetSystemLanguageFormatedForBack() => GetFromDictionnary(false);

    public static Dictionary<string, string>? GetDictionary(bool local) => local ? supportedLanguageLocal : supportedLanguageByBack;

    public static void Initialize()
    {
        BackInit();
        LocalInit();
    }

    private static void BackInit()
    {
        supportedLanguageByBack = new Dictionary<string, string>
        {
            ["French"] = "fr",
            [English] = "en",
        };
    }

    // The codes are the ones the texts were written with, "by", "iw" and "in" included.
    private static void LocalInit()
    {
        supportedLanguageLocal = new Dictionary<string, string>
        {
            ["Afrikaans"] = "af",
            ["Arabic"] = "ar",
            ["Basque"] = "eu",
            ["Belarusian"] = "by",
            ["Bulgarian"] = "bg",
            ["Catalan"] = "ca",
            ["Chinese"] = "zh",
            ["Czech"] = "cs",
            ["Danish"] = "da",
            ["Dutch"] = "nl",
            [English] = "en",
            ["Estonian"] = "et",
            ["Faroese"] = "fo",
            ["Finnish"] = "fi",
            ["French"] = "fr",
            ["German"] = "de",
            ["Greek"] = "el",
            ["Hebrew"] = "iw",
            ["Hungarian"] = "hu",
            ["Icelandic"] = "is",
            ["Indonesian"] = "in",
            ["Italian"] = "it",
            ["Japanese"] = "ja",
            ["Korean"] = "ko",
            ["Latvian"] = "lv",
            ["Lithuanian"] = "lt",
            ["Norwegian"] = "no",
            ["Polish"] = "pl",
            ["Portuguese"] = "pt",
            ["Romanian"] = "ro",
            ["Russian"] = "ru",
            ["Serbo-Croatian"] = "sh",
            ["Slovak"] = "sk",
            ["Slovenian"] = "sl",
            ["Spanish"] = "es",
            ["Swedish"] = "sv",
            ["Thai"] = "th",
            ["Turkish"] = "tr",
            ["Ukrainian"] = "uk",
            ["Vietnamese"] = "vi",
            ["Unknown"] = "en",
        };
    }
}
