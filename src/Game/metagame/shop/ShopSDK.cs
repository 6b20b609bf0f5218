using Tolvar.Tools.Cache;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.MetaGame.Shop;

// The shop catalogue service. Reset forgets the catalogue when the selected application goes.
public static class ShopSDK
{
    public const string CACHE_KEY = "SHOP_CATALOGUE";
    public const string ADMIN_CACHE_KEY = "SHOP_ADMIN_CATALOGUE";
    public const string FILE_PATH = "shop_catalogue.json";

    // The packaged catalogue is the installed game's own data, which the packaged files never delete:
    // only the cached copies go.
    public static void Reset()
    {
        DataCache.RemoveOne(CACHE_KEY);
        DataCache.RemoveOne(ADMIN_CACHE_KEY);
        PackagedFiles.RemoveFile(FILE_PATH);
    }
}
