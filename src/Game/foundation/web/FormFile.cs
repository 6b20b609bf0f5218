using Quillo.Engine.Drawing;
using Tolvar.Tools.Extensions;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Web;

// A file attached to a form post as its binary "file" field.
public class FormFile
{
    // Textures are sent as PNG, so one given without a name still reads as a picture.
    private const string DefaultTextureName = "image.png";

    public FormFile(string path, string? name = null)
    {
        Path = path;
        Init(ReadFile(path), name ?? path[(path.LastIndexOf('/') + 1)..]);
    }

    public FormFile(byte[]? bytes, string name, string? mimeType = null)
    {
        Init(bytes, name, mimeType);
    }

    public FormFile(Texture texture, string? name = null)
    {
        Init(texture.GetBytes(), name ?? DefaultTextureName);
    }

    public string? Path { get; set; }

    // Null when the file at Path could not be read; the post then carries an empty part.
    public byte[]? Bytes { get; set; }

    public string Name { get; set; } = "";

    public string? MimeType { get; set; }

    public void Init(byte[]? bytes, string name, string? mimeType = null)
    {
        Bytes = bytes;
        Name = name;
        MimeType = mimeType ?? MimeTypeOf(name);
    }

    // Compared as written: a name ending in ".JSON" gets no type.
    private static string? MimeTypeOf(string name)
    {
        var extension = name[(name.LastIndexOf('.') + 1)..];
        return extension switch
        {
            "png" => "image/png",
            "json" => "text/json",
            "assetbundle" => "text",
            _ => null,
        };
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Web, "Cannot read " + path + " to send it:", exception.Message);
            return null;
        }
    }
}
