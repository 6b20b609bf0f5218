using System.Collections;
using System.Text;
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Web;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Web;

// The program's HTTP layer: form posts and gets whose answers are read as JSON, and text downloads.
// Each request runs as a routine on the main-thread executor and settles its promise on the main thread.
public static class WebRequest
{
    public const int DefaultTimeout = 5000;

    // The time-out counts seconds, as the engine's request does: 5000 is 5000 seconds.
    // A post fails on a network error and on an error status alike. An answer larger than maxBytes
    // fails it too, as it does a get.
    public static Promise<JSONNode?> PostRequest(string url, JSONObject? parameters, int requestTimeout = DefaultTimeout, FormFile? file = null,
        long maxBytes = WebRequests.DefaultMaxAnswerBytes)
    {
        var form = new WebForm();
        if (file is not null) form.AddBinaryData("file", file.Bytes, file.Name, file.MimeType);
        parameters ??= new JSONObject();
        // A post always carries at least one field.
        if (parameters.Count == 0) parameters.Add("Fill", "Empty");
        foreach (var key in parameters.Keys) form.AddField(key, parameters[key].Stringified);
        var promise = new Promise<JSONNode?>();
        Start(promise, PostRoutine(url, form, requestTimeout, maxBytes, promise));
        return promise;
    }

    // Only a network failure fails a get: an error status resolves with whatever the body holds.
    public static Promise<JSONNode?> GetRequest(string url, long maxBytes = WebRequests.DefaultMaxAnswerBytes)
    {
        var promise = new Promise<JSONNode?>();
        if (!CanRun(promise)) return promise;
        var request = WebRequests.Get(url, WebRequests.DefaultTimeoutSeconds, maxBytes);
        Start(promise, GetRoutine(request, promise));
        return promise;
    }

    // An empty body fails too, with no text.
    public static Promise<string> DownloadTextFile(string url)
    {
        var promise = new Promise<string>();
        Start(promise, DownloadRoutine(url, promise));
        return promise;
    }

    public static Promise<JSONObject?> DownloadJSON(string url)
    {
        return DownloadTextFile(url).Then(text =>
        {
            KerrowLog.Log(KerrowLog.LogSource.Web, "Content : " + text);
            var node = JSON.Parse(text) ?? throw new InvalidOperationException("Can't parse content at url : " + url);
            return Promise<JSONObject?>.Resolved(node.AsObject);
        });
    }

    // Values go in as written, without escaping.
    public static string BuildQueryString(string url, JSONObject queryStrings)
    {
        var pairs = new StringBuilder();
        foreach (var key in queryStrings.Keys)
        {
            if (pairs.Length > 0) pairs.Append('&');
            pairs.Append(key).Append('=').Append(queryStrings[key].Value);
        }
        var query = url.IndexOf('?');
        var hasQuery = query >= 0 && query < url.Length - 1;
        return url + (hasQuery ? "&" : "?") + pairs;
    }

    private static IEnumerator PostRoutine(string url, WebForm form, int requestTimeout, long maxBytes, Promise<JSONNode?> promise)
    {
        var request = WebRequests.Post(url, form, requestTimeout, maxBytes);
        yield return request;
        var answer = request.Response!;
        if (!answer.IsSuccess)
        {
            promise.Reject(new Exception(answer.Error ?? answer.Result.ToString()));
            yield break;
        }
        Settle(promise, answer.Text);
    }

    private static IEnumerator GetRoutine(WebOperation request, Promise<JSONNode?> promise)
    {
        yield return request;
        var answer = request.Response!;
        if (answer.Result is WebRequestResult.ConnectionError or WebRequestResult.TimedOut or WebRequestResult.TooLarge)
        {
            var error = answer.Error ?? answer.Result.ToString();
            KerrowLog.LogError(KerrowLog.LogSource.Web, "GET failed:", error);
            promise.Reject(new Exception(error));
            yield break;
        }
        Settle(promise, answer.Text);
    }

    private static IEnumerator DownloadRoutine(string url, Promise<string> promise)
    {
        var request = WebRequests.Get(url);
        yield return request;
        var answer = request.Response!;
        if (!answer.IsSuccess || answer.Text.Length == 0)
        {
            promise.Reject(new Exception(answer.Error ?? ""));
            yield break;
        }
        promise.Resolve(answer.Text);
    }

    // A body the parser refuses fails the request instead of leaving its caller waiting.
    private static void Settle(Promise<JSONNode?> promise, string body)
    {
        JSONNode? node;
        try
        {
            node = JSON.Parse(body);
        }
        catch (FormatException exception)
        {
            promise.Reject(exception);
            return;
        }
        promise.Resolve(node);
    }

    private static void Start<T>(Promise<T> promise, IEnumerator routine)
    {
        if (CanRun(promise)) MainThreadExecutor.ExecuteRoutine(routine);
    }

    // Requests run on the executor, which needs a running world; without one the promise fails at once.
    private static bool CanRun<T>(Promise<T> promise)
    {
        if (Runtime.Current is { IsPlaying: true }) return true;
        if (promise.State == PromiseState.Pending) promise.Reject(new InvalidOperationException("No web request can run: no game world is running."));
        return false;
    }
}
