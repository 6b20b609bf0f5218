using System.Text;

namespace Quillo.Engine.Tests.Web;

// Just enough of a multipart/form-data reader to check what a post carried.
internal static class MultipartBody
{
    public sealed record Part(IReadOnlyDictionary<string, string> Headers, byte[] Content)
    {
        public string Text => Encoding.UTF8.GetString(Content);
    }

    public static List<Part> Parse(string contentType, byte[] body)
    {
        var boundary = contentType.Split("boundary=")[1].Trim('"');
        // Latin-1 maps every byte to one character and back, so binary content survives the split.
        var text = Encoding.Latin1.GetString(body);
        var parts = new List<Part>();
        foreach (var chunk in text.Split("--" + boundary).Skip(1))
        {
            if (chunk.StartsWith("--")) break;
            var headerEnd = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var headers = chunk[..headerEnd].Split("\r\n", StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split(':', 2))
                .ToDictionary(pair => pair[0].Trim().ToLowerInvariant(), pair => pair[1].Trim());
            var content = chunk[(headerEnd + 4)..^2];
            parts.Add(new Part(headers, Encoding.Latin1.GetBytes(content)));
        }
        return parts;
    }
}
