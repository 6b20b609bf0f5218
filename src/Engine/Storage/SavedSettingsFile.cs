using System.Text.Json;

namespace Quillo.Engine.Storage;

// The stored form of the saved settings: one JSON object of key to text value.
internal static class SavedSettingsFile
{
    public static Dictionary<string, string> Read(byte[] json)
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
}
