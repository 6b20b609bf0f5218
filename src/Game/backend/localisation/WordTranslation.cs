using System.Text;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.DevTools.Language;

// The texts of one key, by language code.
public class WordTranslation : JSONBasedClass
{
    public const string FallbackLanguage = "en";

    public Dictionary<string, string> translations = new();

    public WordTranslation()
    {
    }

    public WordTranslation(JSONObject json)
    {
        Init(json);
    }

    public override void Init(JSONObject json)
    {
        foreach (var (code, text) in json) translations[code] = text.Value;
    }

    // Translations are read from the document and never written back.
    public override JSONObject ToJSON() => throw new NotImplementedException("a translation is never written back");

    public override string GetPageIndex(string pageIndexKey = "") => throw new NotImplementedException("translations are not kept in pages");

    // The text in the language, else the English one, else none.
    public string? TryGetTranslation(string language)
    {
        if (translations.TryGetValue(language, out var text)) return text;
        return translations.GetValueOrDefault(FallbackLanguage);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (code, translation) in translations) text.Append('{').Append(code).Append(", ").Append(translation).Append("} ");
        return text.ToString();
    }
}
