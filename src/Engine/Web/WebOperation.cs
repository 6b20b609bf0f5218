using Quillo.Engine.Async;

namespace Quillo.Engine.Web;

// One web request in flight. It completes on the main thread: a routine can poll IsDone and read
// Response, or a caller can chain on Promise.
public sealed class WebOperation : IAsyncWork
{
    private readonly Promise<WebAnswer> promise = new();
    private volatile float progress;

    internal WebOperation()
    {
    }

    public bool IsDone => Response is not null;

    // The share of the body received so far (0 while the size is unknown); 1 once done.
    public float Progress => IsDone ? 1f : progress;

    public WebAnswer? Response { get; private set; }

    // Always resolves, failures included, since callers differ on what counts as a failure
    // (an error status is one for a post, not for a get); the answer's Result tells.
    public Promise<WebAnswer> Promise => promise;

    internal void ReportProgress(float share) => progress = share;

    internal void Complete(WebAnswer response)
    {
        Response = response;
        promise.Resolve(response);
    }
}
