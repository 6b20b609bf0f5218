using System.Text.Json;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Content;

// Parses content files. Designers edit them by hand, so comments and trailing commas are allowed.
internal static class ContentJson
{
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The document, or null with a logged error naming the file and where the text went wrong.
    public static JsonDocument? Parse(string text, string source)
    {
        try
        {
            var document = JsonDocument.Parse(text, options);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            document.Dispose();
            EngineLog.Error($"{source}: a content file holds one JSON object");
            return null;
        }
        catch (JsonException exception)
        {
            EngineLog.Error($"{source}: not valid JSON: {exception.Message}");
            return null;
        }
    }
}
