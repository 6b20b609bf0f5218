/*
 * Carries one graph GET from request to promise: the caller subscribes to ResultPromise and calls
 * StartCall, and the SDK's callback then settles the promise with the parsed object or an
 * exception.
 */
using Quillo.Engine.Async;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;

namespace Tolvar.Tools.Facebook;

// One graph query of the social network, answered as a JSON object.
public class FBDelegate
{
    public readonly Action<SocialGraphResult> Deleg;
    public readonly Promise<JSONObject> resultPromise = new();
    public readonly string route;
    public readonly Dictionary<string, string> parameters;

    public FBDelegate(string route, Dictionary<string, string>? parameters = null)
    {
        this.route = route;
        this.parameters = parameters ?? new Dictionary<string, string>();
        Deleg = OnResult;
    }

    public Promise<JSONObject> ResultPromise => resultPromise;

    /// <summary>
    /// FbWraper.Instance is looked up only when the main-thread executor runs the action, not when
    /// StartCall is called.
    /// </summary>
    public void StartCall() => MainThreadExecutor.ExecuteInFrame(() => FbWraper.Instance.SocialNetwork.GraphGet(route, parameters, Deleg));

    private void OnResult(SocialGraphResult result)
    {
        // ResultDictionary only shows that a document came back; the answer is parsed from
        // RawResult, which keeps nesting a string dictionary cannot hold.
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error) || result.ResultDictionary is null)
        {
            resultPromise.Reject(new Exception("Route : " + route + " Error: " + result.Error + " result : " + result.RawResult));
            return;
        }
        JSONObject? answer;
        try
        {
            answer = JSON.Parse(result.RawResult) as JSONObject;
        }
        catch (FormatException)
        {
            // Malformed text ends in the same rejection as valid JSON that is no object, such as
            // an array.
            answer = null;
        }
        if (answer is null) resultPromise.Reject(new FormatException("Route : " + route + " answered no JSON object: " + result.RawResult));
        else resultPromise.Resolve(answer);
    }
}
