using System.Text;
using System.Text.Json;

namespace Quillo.Engine.Storage;

// The stored form of the saved settings: one JSON object of key to text value.
internal static class SavedSettingsFile
{
    private const char Replacement = '\uFFFD';

    // Throws JsonException for every store that cannot be read whole: broken structure, and also
    // text that is no valid UTF-8 or holds a lone surrogate escape, which the document model
    // accepts and only refuses when a name or value is read.
    public static Dictionary<string, string> Read(byte[] json)
    {
        try
        {
            return ReadObject(json);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            throw new JsonException("the store holds text that cannot be read: " + exception.Message, exception);
        }
    }

    public static byte[] Write(Dictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // The text with every lone surrogate replaced, since the stored form cannot hold one; the same
    // string when there is none.
    public static string Storable(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        var cleaned = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cleaned.Append(text, i, 2);
                i++;
            }
            else cleaned.Append(char.IsSurrogate(text[i]) ? Replacement : text[i]);
        }
        return cleaned.ToString();
    }

    // The scan starts at the first surrogate, found by the runtime's vector search: most texts have none.
    private static bool HasLoneSurrogate(string text)
    {
        var first = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0) return false;
        for (var i = first; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return true;
        }
        return false;
    }

    private static Dictionary<string, string> ReadObject(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the store is a JSON " + document.RootElement.ValueKind + ", not an object");
        }
        var values = new Dictionary<string, string>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // A value that is not text (an edited file) is kept as its JSON text rather than dropped.
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString()!
                : member.Value.GetRawText();
        }
        return values;
    }
}
