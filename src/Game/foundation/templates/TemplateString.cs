using Quillo.Engine.Logging;

namespace Kerrow.Tools.Class;

// Fills "{{key}}" placeholders in a text. Placeholders and values are plain text: a value holding
// "$1" or a key holding "." means exactly those characters.
public static class TemplateString
{
    public static string replace(string input, IDictionary<string, string?> replacement, Func<string, string>? templatePredica = null)
    {
        var text = input;
        foreach (var (key, value) in replacement)
        {
            var placeholder = templatePredica is null ? "{{" + key + "}}" : templatePredica(key);
            EngineLog.Log("replacement string " + placeholder);
            if (placeholder.Length == 0) continue;
            text = text.Replace(placeholder, value ?? "", StringComparison.Ordinal);
        }
        return text;
    }
}
