using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Records;
using Tolvar.Tools.Web;

namespace Tolvar.Services.Data;

// The cache-or-network loader every feature gets its records through: a valid cache entry answers at
// once; an expired one answers at once while a request refreshes it; with no entry the packaged file
// answers first. Only back-office requests and routes containing "public" are sent: every other one is
// refused before it reaches the request handler, so the player's data lives in the cache and the
// packaged files.
public static class DataLoader
{
    public const string OfflineSelected = "OFFLINE SELECTED";
    public const string SetupNoInternet = "SETUP NO INTERNET";
    public const string DataKeyMissing = "dataKey should be defined";

    // The web layer's text for a host that cannot be reached by name: the device has no network.
    public const string UnresolvedHost = "Cannot resolve destination host";

    private const string PublicRouteMark = "public";

    private static RequestsPool? pool;

    // Loaded from the cache on first use.
    public static RequestsPool REQUESTS_POOL => pool ??= new RequestsPool();

    public static Promise<List<M>> GetList<M>(string route, string? dataKey = null, JSONObject? parameters = null, string? cacheKey = null,
        bool useAppSlug = true, string? pathInPackagedFiles = null, bool adminUse = false, bool poolRequest = false, bool forceReset = false,
        bool needSDKInitialized = true, FormFile? file = null, int nbCacheTime = 3, TIME_UNIT timeUnit = TIME_UNIT.Hours,
        WorkspaceSettings.ENVIRONMENT? environment = null) where M : JSONBasedClass, new()
    {
        return GetData<M>(route, dataKey, parameters, cacheKey, useAppSlug, true, pathInPackagedFiles, adminUse, poolRequest, forceReset,
            needSDKInitialized, file, nbCacheTime, timeUnit, environment);
    }

    // The first record, or none for an empty list.
    public static Promise<M?> GetOne<M>(string route, string? dataKey = null, JSONObject? parameters = null, string? cacheKey = null,
        bool useAppSlug = true, string? pathInPackagedFiles = null, bool adminUse = false, bool poolRequest = false, bool forceReset = false,
        bool needSDKInitialized = true, FormFile? file = null, int nbCacheTime = 3, TIME_UNIT timeUnit = TIME_UNIT.Hours,
        WorkspaceSettings.ENVIRONMENT? environment = null) where M : JSONBasedClass, new()
    {
        return GetData<M>(route, dataKey, parameters, cacheKey, useAppSlug, false, pathInPackagedFiles, adminUse, poolRequest, forceReset,
                needSDKInitialized, file, nbCacheTime, timeUnit, environment)
            .Then(list => Promise<M?>.Resolved(list.Count > 0 ? list[0] : null));
    }

    public static Promise<List<M>> GetData<M>(string route, string? dataKey = null, JSONObject? parameters = null, string? cacheKey = null,
        bool useAppSlug = true, bool isList = true, string? pathInPackagedFiles = null, bool adminUse = false, bool poolRequest = false,
        bool forceReset = false, bool needSDKInitialized = true, FormFile? file = null, int nbCacheTime = 3, TIME_UNIT timeUnit = TIME_UNIT.Hours,
        WorkspaceSettings.ENVIRONMENT? environment = null) where M : JSONBasedClass, new()
    {
        var skipsCache = adminUse && forceReset;
        CachedData? entry = null;
        if (!skipsCache && cacheKey is not null)
        {
            var valid = DataCache.GetList<M>(cacheKey, out entry, false, environment);
            if (valid is not null) return Promise<List<M>>.Resolved(valid);
        }
        List<M>? answerList = null;
        var isAnswerCached = false;
        var request = GetInternetArray(route, dataKey, parameters, useAppSlug, isList, adminUse, poolRequest, needSDKInitialized, file)
            .Then(array =>
            {
                answerList = JSONExtensions.ConvertIntoList<M>(array) ?? [];
                if (cacheKey is not null)
                {
                    MergeWithCached(answerList, cacheKey, environment);
                    DataCache.CacheList(cacheKey, answerList, nbCacheTime, timeUnit, false, environment);
                }
                isAnswerCached = true;
                return Promise<JSONArray>.Resolved(array);
            });
        if (IsExpired(entry))
        {
            LogFailedRefresh(request, cacheKey!);
            return Promise<List<M>>.Resolved(entry!.ConvertToList<M>() ?? []);
        }
        var result = skipsCache || pathInPackagedFiles is null
            ? request
            : PackagedOrRequest(pathInPackagedFiles, PackagedFiles.GetArray(pathInPackagedFiles, environment), request);
        return result.Then(array =>
        {
            if (answerList is not null) return Promise<List<M>>.Resolved(answerList);
            var list = JSONExtensions.ConvertIntoList<M>(array) ?? [];
            answerList = list;
            if (cacheKey is not null && !isAnswerCached) DataCache.CacheList(cacheKey, list, nbCacheTime, timeUnit, false, environment);
            return Promise<List<M>>.Resolved(list);
        });
    }

    // A map keyed by member name; an expired entry counts as none.
    public static Promise<Dictionary<string, M>> GetMap<M>(string route, string? dataKey = null, JSONObject? parameters = null,
        string? cacheKey = null, bool useAppSlug = true, string? pathInPackagedFiles = null, bool adminUse = false, bool poolRequest = false,
        bool needSDKInitialized = true, bool forceReset = false, int nbCacheTime = 3, TIME_UNIT timeUnit = TIME_UNIT.Hours,
        WorkspaceSettings.ENVIRONMENT? environment = null) where M : JSONBasedClass, new()
    {
        var skipsCache = forceReset && adminUse;
        if (!skipsCache && cacheKey is not null && DataCache.GetDictionary<M>(cacheKey, false, environment) is { } cached)
        {
            return Promise<Dictionary<string, M>>.Resolved(cached);
        }
        var isAnswerCached = false;
        var request = GetInternetObject(route, dataKey, parameters, useAppSlug, adminUse, poolRequest, needSDKInitialized, null)
            .Then(json =>
            {
                if (cacheKey is not null) DataCache.CacheDictionary(cacheKey, JSONExtensions.ConvertIntoDictionary<M>(json), nbCacheTime, timeUnit, false, environment);
                isAnswerCached = true;
                return Promise<JSONObject>.Resolved(json);
            });
        var result = skipsCache || pathInPackagedFiles is null
            ? request
            : PackagedOrRequest(pathInPackagedFiles, PackagedFiles.GetObject(pathInPackagedFiles, environment), request);
        return result.Then(json =>
        {
            if (cacheKey is not null && isAnswerCached && DataCache.GetDictionary<M>(cacheKey, false, environment) is { } stored)
            {
                return Promise<Dictionary<string, M>>.Resolved(stored);
            }
            var map = JSONExtensions.ConvertIntoDictionary<M>(json);
            if (cacheKey is not null && !isAnswerCached) DataCache.CacheDictionary(cacheKey, map, nbCacheTime, timeUnit, false, environment);
            return Promise<Dictionary<string, M>>.Resolved(map);
        });
    }

    // The raw array, in the order of GetData, without conversion or merge.
    public static Promise<JSONArray> GetJSONArray(string route, string? dataKey = null, JSONObject? parameters = null, string? cacheKey = null,
        bool useAppSlug = true, string? pathInPackagedFiles = null, bool adminUse = false, bool poolRequest = false, bool forceReset = false,
        bool needSDKInitialized = true, FormFile? file = null, int nbCacheTime = 3, TIME_UNIT timeUnit = TIME_UNIT.Hours,
        WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var skipsCache = adminUse && forceReset;
        CachedData? entry = null;
        if (!skipsCache && cacheKey is not null && DataCache.GetJSONArray(cacheKey, out entry, false, environment) is { } valid)
        {
            return Promise<JSONArray>.Resolved(valid);
        }
        JSONArray? answer = null;
        var request = GetInternetArray(route, dataKey, parameters, useAppSlug, true, adminUse, poolRequest, needSDKInitialized, file)
            .Then(array =>
            {
                answer = array;
                if (cacheKey is not null) DataCache.CacheJSONArray(cacheKey, array, nbCacheTime, timeUnit, false, environment);
                return Promise<JSONArray>.Resolved(array);
            });
        if (IsExpired(entry))
        {
            LogFailedRefresh(request, cacheKey!);
            return Promise<JSONArray>.Resolved(JSON.Parse(entry!.Data!.ToString())?.AsArray ?? new JSONArray());
        }
        var result = skipsCache || pathInPackagedFiles is null
            ? request
            : PackagedOrRequest(pathInPackagedFiles, PackagedFiles.GetArray(pathInPackagedFiles, environment), request);
        return result.Then(array =>
        {
            if (answer is not null) return Promise<JSONArray>.Resolved(answer);
            if (cacheKey is not null) DataCache.CacheJSONArray(cacheKey, array, nbCacheTime, timeUnit, false, environment);
            return Promise<JSONArray>.Resolved(array);
        });
    }

    // The backend side of a list (or, without isList, of one record as a one-element array).
    public static Promise<JSONArray> GetInternetArray(string route, string? dataKey = null, JSONObject? parameters = null, bool useAppSlug = true,
        bool isList = true, bool adminUse = false, bool poolRequest = false, bool needSDKInitialized = true, FormFile? file = null)
    {
        if (!adminUse && !route.Contains(PublicRouteMark)) return Promise<JSONArray>.Rejected(new Exception(OfflineSelected));
        return Pooled(Send(route, parameters, useAppSlug, adminUse, poolRequest, needSDKInitialized, file).Then(response =>
        {
            var data = response.Data ?? new JSONObject();
            if (!isList)
            {
                var single = new JSONArray();
                single.Add(dataKey is null ? data : data[dataKey].AsObject);
                return Promise<JSONArray>.Resolved(single);
            }
            if (dataKey is null) throw new Exception(DataKeyMissing);
            var list = data[dataKey].AsArray ?? throw new FormatException("The answer's \"" + dataKey + "\" is not a list.");
            return Promise<JSONArray>.Resolved(list);
        }), route, parameters, useAppSlug, poolRequest);
    }

    public static Promise<JSONObject> GetInternetObject(string route, string? dataKey = null, JSONObject? parameters = null, bool useAppSlug = true,
        bool adminUse = false, bool poolRequest = false, bool needSDKInitialized = true, FormFile? file = null)
    {
        if (!adminUse && !route.Contains(PublicRouteMark)) return Promise<JSONObject>.Rejected(new Exception(SetupNoInternet));
        return Pooled(Send(route, parameters, useAppSlug, adminUse, poolRequest, needSDKInitialized, file).Then(response =>
        {
            var data = response.Data ?? new JSONObject();
            var json = dataKey is null ? data : data[dataKey].AsObject ?? throw new FormatException("The answer's \"" + dataKey + "\" is not an object.");
            return Promise<JSONObject>.Resolved(json);
        }), route, parameters, useAppSlug, poolRequest);
    }

    public static Promise<bool> FlushRequestsPool(bool isSDKInit = false) => REQUESTS_POOL.Flush(isSDKInit);

    // What a new start of the process sees: the pool is loaded again from the cache on next use.
    internal static void ForgetPoolForRestart() => pool = null;

    // With poolRequest the pool is flushed first; its outcome fails the call but is otherwise not used.
    private static Promise<APIResponse> Send(string route, JSONObject? parameters, bool useAppSlug, bool adminUse, bool poolRequest,
        bool needSDKInitialized, FormFile? file)
    {
        if (!poolRequest) return Post(route, parameters, useAppSlug, adminUse, needSDKInitialized, file);
        return FlushRequestsPool(false).Then(_ => Post(route, parameters, useAppSlug, adminUse, needSDKInitialized, file));
    }

    private static Promise<APIResponse> Post(string route, JSONObject? parameters, bool useAppSlug, bool adminUse, bool needSDKInitialized, FormFile? file)
    {
        return adminUse
            ? RequestHandler.PostAsAdmin(route, parameters, useAppSlug, false, file, null)
            : RequestHandler.Post(route, parameters, needSDKInitialized, file);
    }

    // A request that failed for want of network is kept for a later flush; the failure goes on all the same.
    private static Promise<T> Pooled<T>(Promise<T> work, string route, JSONObject? parameters, bool useAppSlug, bool poolRequest)
    {
        var pooled = new Promise<T>();
        work.Then(pooled.Resolve).Catch(error =>
        {
            if (poolRequest && error.Message == UnresolvedHost) REQUESTS_POOL.AddRequest(new APIRequest(route, parameters, useAppSlug));
            pooled.Reject(error);
        });
        return pooled;
    }

    // The packaged file answers when it holds what was asked for; otherwise the request does. The request
    // runs on either way, and its failure is then nobody's to report. A file that cannot be read is
    // logged with its own error, before the request's failure (offline, for a player) is reported.
    private static Promise<T> PackagedOrRequest<T>(string path, Promise<T?> packaged, Promise<T> request) where T : JSONNode
    {
        return packaged
            .Catch(error =>
            {
                // A file that is not shipped is the request's to answer; one that is there but unreadable is a fault.
                if (error is FileNotFoundException) KerrowLog.Log(KerrowLog.LogSource.Kerrow, "No packaged " + path + ":", error.Message);
                else KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "The packaged " + path + " cannot be read:", error.Message);
                return (T?)null;
            })
            .Then(file =>
            {
                if (file is null) return request;
                request.Catch(error => KerrowLog.Log(KerrowLog.LogSource.Web, "Request beside a packaged answer failed:", error.Message));
                return Promise<T>.Resolved(file);
            });
    }

    private static bool IsExpired(CachedData? entry) => entry is not null && entry.Data is not null && !entry.IsValid();

    // The expired entry keeps answering; why it could not be refreshed is said once, for this call.
    private static void LogFailedRefresh<T>(Promise<T> request, string cacheKey)
    {
        request.Catch(error => KerrowLog.LogWarning(KerrowLog.LogSource.Web, "Cannot refresh the expired entry " + cacheKey + ":", error.Message));
    }

    // A new record that IsSame matches to a cached one updates that cached record, which takes its
    // place; cached records that match nothing are dropped.
    private static void MergeWithCached<M>(List<M> answer, string cacheKey, WorkspaceSettings.ENVIRONMENT? environment) where M : JSONBasedClass, new()
    {
        DataCache.GetJSONArray(cacheKey, out var entry, false, environment);
        var cached = entry?.Data is null ? null : entry.ConvertToList<M>();
        if (cached is null) return;
        for (var i = 0; i < answer.Count; i++)
        {
            var fresh = answer[i];
            if (fresh is null) continue;
            var match = cached.Find(record => record is not null && fresh.IsSame(record));
            if (match is null) continue;
            match.Update(fresh);
            answer[i] = match;
        }
    }
}
