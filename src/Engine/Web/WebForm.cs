using System.Text;

namespace Quillo.Engine.Web;

// The fields of a form post, in the order added. Without files it is sent url-encoded; with a file
// it is sent as multipart/form-data.
public sealed class WebForm
{
    private const string DefaultMimeType = "application/octet-stream";

    private readonly List<KeyValuePair<string, string>> fields = [];
    private readonly List<FilePart> files = [];

    public void AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        fields.Add(new(name, value ?? ""));
    }

    // Null bytes send an empty part (a file that could not be read still posts the form).
    public void AddBinaryData(string fieldName, byte[]? bytes, string fileName, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ArgumentNullException.ThrowIfNull(fileName);
        files.Add(new FilePart(fieldName, bytes ?? [], fileName, mimeType));
    }

    // Built when the request starts, so later changes to the form do not race the sending thread.
    internal HttpContent ToContent()
    {
        if (files.Count == 0) return new FormUrlEncodedContent(fields);
        var content = new MultipartFormDataContent { HeaderEncodingSelector = (_, _) => Encoding.UTF8 };
        foreach (var field in fields)
        {
            content.Add(Part(new StringContent(field.Value), Disposition(field.Key, null)));
        }
        foreach (var file in files)
        {
            var part = Part(new ByteArrayContent(file.Bytes), Disposition(file.FieldName, file.FileName));
            part.Headers.TryAddWithoutValidation("Content-Type", MimeTypeOf(file.MimeType));
            content.Add(part);
        }
        return content;
    }

    private static HttpContent Part(HttpContent part, string disposition)
    {
        part.Headers.TryAddWithoutValidation("Content-Disposition", disposition);
        return part;
    }

    private static string Disposition(string name, string? fileName)
    {
        var disposition = "form-data; name=\"" + Escape(name) + "\"";
        return fileName is null ? disposition : disposition + "; filename=\"" + Escape(fileName) + "\"";
    }

    // Names are quoted in the part's header; a quote or line break in them (a file name from the
    // device) would end the header early and let the rest pass as headers of its own. Browsers encode
    // those three characters the same way.
    private static string Escape(string value)
    {
        return value.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
    }

    // Taken as given (callers send types like "text"), but never with a line break.
    private static string MimeTypeOf(string? mimeType)
    {
        var cleaned = mimeType?.Replace("\r", "").Replace("\n", "").Trim();
        return string.IsNullOrEmpty(cleaned) ? DefaultMimeType : cleaned;
    }

    private sealed record FilePart(string FieldName, byte[] Bytes, string FileName, string? MimeType);
}
