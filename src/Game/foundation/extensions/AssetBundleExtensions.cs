using Quillo.Engine.Resources;

namespace Tolvar.Tools.Extensions;

public static class AssetBundleExtensions
{
    // True whenever the bundle holds the name; the asset is none when it is not a T.
    public static bool TryGetObject<T>(this AssetBundle bundle, string name, out T? asset) where T : class
    {
        if (!bundle.Contains(name))
        {
            asset = null;
            return false;
        }
        asset = bundle.LoadAsset<T>(name);
        return true;
    }

    public static bool TryGetObjectAsync(this AssetBundle bundle, string name, out AssetBundleRequest? request)
    {
        request = bundle.Contains(name) ? bundle.LoadAssetAsync(name) : null;
        return request is not null;
    }
}
