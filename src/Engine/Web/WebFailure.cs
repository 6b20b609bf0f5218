using System.Net.Sockets;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Web;

// Turns what went wrong with a request into its answer. The texts are the ones callers match on:
// the backend client keeps a request for later when the host cannot be resolved (no network).
internal static class WebFailure
{
    public const string UnresolvedHost = "Cannot resolve destination host";
    public const string Unreachable = "Cannot connect to destination host";
    public const string TimedOut = "Request timeout";
    public const string MalformedUrl = "Malformed URL";

    public static WebAnswer From(Exception exception)
    {
        if (IsUnresolvedHost(exception)) return Connection(UnresolvedHost);
        if (SocketErrorOf(exception) == SocketError.ConnectionRefused) return Connection(Unreachable);
        if (exception is HttpRequestException or IOException) return Connection(exception.Message);
        EngineLog.Exception(exception, "web request failed unexpectedly");
        return Connection(exception.Message);
    }

    public static WebAnswer Timeout() => WebAnswer.Failed(WebRequestResult.TimedOut, TimedOut);

    public static WebAnswer Connection(string error) => WebAnswer.Failed(WebRequestResult.ConnectionError, error);

    // A failed lookup for want of any network comes back as "try again"; to the caller it is the same.
    private static bool IsUnresolvedHost(Exception exception)
    {
        if (exception is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError }) return true;
        return SocketErrorOf(exception) is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData;
    }

    private static SocketError? SocketErrorOf(Exception exception)
    {
        for (Exception? inner = exception; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket) return socket.SocketErrorCode;
        }
        return null;
    }
}
