using Quillo.Engine.Async;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.Backend;

// Backend requests that could not reach the server, kept across restarts under "POOLED_REQUESTS" to be
// sent later. A flush sends the back-office requests again, in order, and drops every other one unsent,
// so no player request ever leaves the device from the pool.
public class RequestsPool
{
    public const string CACHE_KEY = "POOLED_REQUESTS";

    // Answers after which sending again could not help: the request counts as done.
    private static readonly ERROR_STATUS[] countedAsDone =
    [
        ERROR_STATUS.ALREADY_OPERATED,
        ERROR_STATUS.UNGIVEN_X,
        ERROR_STATUS.USER_NOT_FOUND,
        ERROR_STATUS.WRONG_TOKEN,
        ERROR_STATUS.NOT_LOGGED_IN,
    ];

    private readonly List<APIRequest> requests;

    // The flush under way: a flush asked for meanwhile joins it, since it works the list off to its
    // end, and two flushes working on the same head would send a request twice.
    private Promise<bool>? flushing;

    public RequestsPool()
    {
        requests = DataCache.GetList<APIRequest>(CACHE_KEY) ?? [];
    }

    // Oldest first.
    public IReadOnlyList<APIRequest> Requests => requests;

    public void AddRequest(APIRequest request)
    {
        requests.Add(request);
        Store();
    }

    // True once the pool is empty. A request the backend could not be reached for stays first and fails
    // the flush; one the backend refused is dropped, logged unless its answer counts as done.
    public Promise<bool> Flush(bool isSDKInit = false)
    {
        if (flushing is not null) return flushing;
        var promise = new Promise<bool>();
        flushing = promise;
        FlushNext(promise, isSDKInit);
        return promise;
    }

    private void FlushNext(Promise<bool> promise, bool isSDKInit)
    {
        while (requests.Count > 0 && !requests[0].UseAdmin)
        {
            requests.RemoveAt(0);
            Store();
        }
        if (requests.Count == 0)
        {
            Finish(promise, null);
            return;
        }
        var request = requests[0];
        RequestHandler.PostAsAdmin(request.Route!, request.Parameters, request.UseAppSlug, false, null, null)
            .Then(_ => Remove(request, promise, isSDKInit))
            .Catch(error =>
            {
                if (error is not TolvarError refusal)
                {
                    Finish(promise, error);
                    return;
                }
                if (!countedAsDone.Contains(refusal.Code))
                {
                    KerrowLog.LogError(KerrowLog.LogSource.Web, "Pooled request " + request.Route + " refused by the backend and dropped:", refusal.CodeName, refusal.Message);
                }
                Remove(request, promise, isSDKInit);
            });
    }

    private void Remove(APIRequest request, Promise<bool> promise, bool isSDKInit)
    {
        requests.Remove(request);
        Store();
        FlushNext(promise, isSDKInit);
    }

    private void Finish(Promise<bool> promise, Exception? error)
    {
        flushing = null;
        if (error is null) promise.Resolve(true);
        else promise.Reject(error);
    }

    private void Store() => DataCache.CacheList(CACHE_KEY, new List<APIRequest>(requests), -1, TIME_UNIT.Milliseconds, false);
}
