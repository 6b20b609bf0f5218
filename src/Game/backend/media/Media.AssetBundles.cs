using System.Buffers.Binary;
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Quillo.Engine.Async;
using Quillo.Engine.Resources;
using Quillo.Engine.Routines;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.Data;

// Asset bundles by address: the packaged copy (under the media folder, then the platform's bundle
// folder) or a download kept in the engine's bundle cache under a version made from the asset id.
// A loaded bundle stays in memory; the asset id last cached for each key is remembered on the device.
public static partial class Media
{
    public const string ASSET_VERSIONS_CACHE_KEY = "ASSET_VERSIONS_CACHE_KEY";
    public const string PackagedBundleFolder = "AssetBundles";

    public static readonly Dictionary<string, AssetBundle> ASSET_BUNDLES = new();
    public static readonly Dictionary<string, Promise<AssetBundle>> ASSET_BUNDLE_PROMISES = new();
    public static readonly Dictionary<string, string> ASSET_BUNDLE_VERSIONS = new();

    private static bool _initialized;

    // Concurrent and later callers share one load per asset key. A load that failed is forgotten,
    // so a failure is never handed out again as if it were the bundle: the next call tries anew.
    public static Promise<AssetBundle> GetAssetBundle(string? url)
    {
        if (string.IsNullOrEmpty(url)) return Promise<AssetBundle>.Rejected(new Exception(MissingUrl));
        var address = RewriteBucketAddress(url);
        Init();
        if (GetAssetBundleInfos(address) is not var (key, id)) return Promise<AssetBundle>.Rejected(new Exception(WrongUrl + url));
        if (!IsInsideMediaFolder(key + "/" + id, address, out var refusal)) return Promise<AssetBundle>.Rejected(refusal);
        if (ASSET_BUNDLES.TryGetValue(key, out var loaded)) return Promise<AssetBundle>.Resolved(loaded);
        if (!ASSET_BUNDLE_PROMISES.TryGetValue(key, out var shared))
        {
            shared = LoadAssetBundle(address, key, id);
            ASSET_BUNDLE_PROMISES[key] = shared;
            shared.Catch(_ =>
            {
                if (ASSET_BUNDLE_PROMISES.GetValueOrDefault(key) == shared) ASSET_BUNDLE_PROMISES.Remove(key);
            });
        }
        return shared;
    }

    // Kept in the engine's bundle cache under the asset key, so RemoveAssetBundleVersionName can clear it.
    public static Promise<AssetBundle> DownloadAssetBundle(string url, string assetId)
    {
        var promise = new Promise<AssetBundle>();
        var cacheName = GetAssetBundleInfos(url)?.Key ?? url;
        MainThreadExecutor.ExecuteRoutine(DownloadBundleRoutine(url, cacheName, assetId, promise));
        return promise;
    }

    public static void CacheAssetBundle(string assetKey, string assetId, AssetBundle bundle)
    {
        ASSET_BUNDLES[assetKey] = bundle;
        ASSET_BUNDLE_VERSIONS[assetKey] = assetId;
        var versions = new JSONObject();
        foreach (var (key, id) in ASSET_BUNDLE_VERSIONS) versions.Add(key, id);
        DataCache.CacheJSONObject(ASSET_VERSIONS_CACHE_KEY, versions, -1, TIME_UNIT.Milliseconds, false);
    }

    // Unloads the bundle with everything loaded from it and clears its downloaded versions; the
    // shared load goes too, or the next lookup would hand out the unloaded bundle.
    public static void RemoveAssetBundleVersionName(string assetKey)
    {
        if (ASSET_BUNDLES.Remove(assetKey, out var bundle)) bundle.Unload(true);
        ASSET_BUNDLE_PROMISES.Remove(assetKey);
        AssetBundleCache.ClearCachedVersions(assetKey);
    }

    public static void Init()
    {
        if (_initialized) return;
        _initialized = true;
        ASSET_BUNDLE_VERSIONS.Clear();
        var stored = DataCache.GetJSONObject(ASSET_VERSIONS_CACHE_KEY);
        if (stored is null) return;
        foreach (var (key, id) in stored) ASSET_BUNDLE_VERSIONS[key] = id.Value;
    }

    // The first four bytes of the MD5 of the asset id, little-endian.
    public static int VersionOf(string assetId) => BinaryPrimitives.ReadInt32LittleEndian(MD5.HashData(Encoding.UTF8.GetBytes(assetId)));

    private static Promise<AssetBundle> LoadAssetBundle(string address, string key, string id)
    {
        var chain = new Promise<AssetBundle>();
        var name = key[(key.LastIndexOf('/') + 1)..];
        LoadPackagedBundle(PATH_TO_CACHED_MEDIAS + "/" + key + "/" + id + ".assetbundle", PackagedBundleFolder + "/Android/" + name + ".assetbundle")
            .Then(bundle =>
            {
                CacheAssetBundle(key, id, bundle);
                chain.Resolve(bundle);
            })
            .Catch(_ => DownloadAssetBundle(address, id)
                .Then(bundle =>
                {
                    CacheAssetBundle(key, id, bundle);
                    chain.Resolve(bundle);
                })
                .Catch(chain.Reject));
        return chain;
    }

    private static Promise<AssetBundle> LoadPackagedBundle(string first, string second)
    {
        var result = new Promise<AssetBundle>();
        PackagedFiles.GetAssetBundle(first)
            .Then(result.Resolve)
            .Catch(_ => PackagedFiles.GetAssetBundle(second).Then(result.Resolve).Catch(result.Reject));
        return result;
    }

    private static IEnumerator DownloadBundleRoutine(string url, string cacheName, string assetId, Promise<AssetBundle> promise)
    {
        while (!AssetBundleCache.IsReady) yield return new WaitSeconds(0.01f);
        var download = AssetBundleDownload.Get(url, cacheName, VersionOf(assetId));
        while (!download.IsDone) yield return null;
        if (download.Bundle is null) promise.Reject(new IOException(download.Error ?? "no asset bundle at " + url));
        else promise.Resolve(download.Bundle);
    }

    private static void ForgetBundlesForRestart()
    {
        foreach (var bundle in ASSET_BUNDLES.Values) bundle.Unload(true);
        ASSET_BUNDLES.Clear();
        ASSET_BUNDLE_PROMISES.Clear();
        ASSET_BUNDLE_VERSIONS.Clear();
        _initialized = false;
    }
}
