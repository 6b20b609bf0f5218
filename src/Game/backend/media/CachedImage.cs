using Quillo.Engine.Drawing;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Data;

// A packaged picture: the query part of the address it came from and the PNG as base64 text.
// The sprite is decoded on first use and kept.
public class CachedImage : JSONBasedClass
{
    public static readonly System.Numerics.Vector2 PIVOT = new(0.5f, 0.5f);

    private string? _suffix;
    private string _image64 = "";
    private Sprite? _sprite;

    public CachedImage()
    {
    }

    public CachedImage(JSONObject? json)
    {
        Init(json);
    }

    public CachedImage(string? suffix, Sprite sprite)
    {
        _suffix = suffix;
        _sprite = sprite;
    }

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        _suffix = json["suffix"];
        _image64 = (string?)json["image64"] ?? "";
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("suffix", _suffix);
        json.Add("image64", GetBase64());
        return json;
    }

    // Text that is not base64, or bytes that are not a picture, fail with a clear error.
    public Sprite GetSprite()
    {
        if (_sprite is not null) return _sprite;
        var bytes = Convert.FromBase64String(_image64);
        var texture = new Texture(2, 2);
        if (!texture.LoadImage(bytes)) throw new FormatException("The cached image" + SuffixText() + " holds no PNG or JPEG picture.");
        _sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), PIVOT);
        return _sprite;
    }

    public string GetBase64()
    {
        if (_image64.Length > 0 || _sprite is null) return _image64;
        _image64 = Convert.ToBase64String(_sprite.Texture.EncodePng());
        return _image64;
    }

    public bool SuffixEquals(string? suffix)
    {
        if (string.IsNullOrEmpty(_suffix)) return string.IsNullOrEmpty(suffix);
        return _suffix == suffix;
    }

    private string SuffixText() => string.IsNullOrEmpty(_suffix) ? "" : " (" + _suffix + ")";
}
