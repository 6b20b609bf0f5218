using Quillo.Engine.Drawing;
using Tolvar.Tools.Extensions;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Data;

// A packaged image: the query part of its address and the PNG as base64 text, decoded on first use.
public class CachedImage : JSONBasedClass
{
    private Sprite? _sprite;

    public CachedImage()
    {
    }

    public CachedImage(JSONObject? json)
    {
        Init(json);
    }

    public string? Suffix { get; private set; }

    public string? Image64 { get; private set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Suffix = (string?)json!["suffix"];
        Image64 = (string?)json["image64"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("suffix", Suffix);
        json.Add("image64", Image64);
        return json;
    }

    // Null when the text is not a picture.
    public Sprite? GetSprite()
    {
        if (_sprite is not null) return _sprite;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(Image64 ?? "");
        }
        catch (FormatException)
        {
            return null;
        }
        var image = Quillo.Engine.Images.Image.Decode(bytes);
        if (image is null) return null;
        _sprite = Sprite.Create(new Texture(image), Sprite.DefaultPixelsPerUnit);
        return _sprite;
    }
}
