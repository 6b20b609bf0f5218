using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Resources;
using Tolvar.Services.Data;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// One named asset of a product: an image, a JSON file or an asset bundle, each by its address.
public class ShopProductAsset : JSONBasedClass
{
    public const string NoImage = "This asset has not a image.";
    public const string NoJSON = "This asset has not a json.";
    public const string NoAssetBundle = "This asset is not an AssetBundle.";

    public ShopProductAsset()
    {
    }

    public ShopProductAsset(JSONObject? json, string? id = null)
    {
        Init(json, id);
    }

    // The member name under which the product's "assets" object holds this asset.
    public string? AssetId { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public string? URLJson { get; private set; }

    public string? URLImage { get; private set; }

    public string? URLAssetBundle { get; private set; }

    // An empty address counts as set.
    public bool HasJSON => URLJson is not null;

    public bool HasImage => URLImage is not null;

    public bool HasAssetBundle => URLAssetBundle is not null;

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Width = json!["width"];
        Height = json["height"];
        URLJson = (string?)json["json"];
        URLImage = (string?)json["image"];
        URLAssetBundle = (string?)json["assetbundle"];
    }

    public override void Init(JSONObject? json, string? id)
    {
        Init(json);
        AssetId = id;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        if (Width != 0) json.Add("width", Width);
        if (Height != 0) json.Add("height", Height);
        json.Add("json", URLJson);
        json.Add("image", URLImage);
        json.Add("assetbundle", URLAssetBundle);
        return json;
    }

    public Promise<Sprite> GetSprite()
    {
        if (URLImage is null) return Promise<Sprite>.Rejected(new Exception(NoImage));
        return Media.GetSprite(URLImage, false);
    }

    public Promise<AssetBundle> GetAssetBundle()
    {
        if (URLAssetBundle is null) return Promise<AssetBundle>.Rejected(new Exception(NoAssetBundle));
        return Media.GetAssetBundle(URLAssetBundle);
    }

    // No caller reads the document, so an asset with a JSON address answers an empty object.
    public Promise<JSONObject> GetJSON()
    {
        if (URLJson is null) return Promise<JSONObject>.Rejected(new Exception(NoJSON));
        return Promise<JSONObject>.Resolved(new JSONObject());
    }
}
