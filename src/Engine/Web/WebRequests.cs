using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Web;

// The engine's HTTP requests. Each one is sent off the main thread and completes on it (through
// MainThread.Post), so its answer is seen in a later frame, never during the call that started it.
public static class WebRequests
{
    // Used when a caller gives none; 0 or less means no time-out.
    public const float DefaultTimeoutSeconds = 100f;

    // The largest answer held in memory unless a caller asks for more: a backend answer or a
    // picture is far smaller, and a larger one (a broken or hostile server) would cost the game its memory.
    public const long DefaultMaxAnswerBytes = 32L * 1024 * 1024;

    // The largest download to a file unless a caller asks for more; it streams to disk as it comes.
    public const long DefaultMaxDownloadBytes = 1024L * 1024 * 1024;

    // One client for the process: it pools connections. The time-out is per request.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = IsTrusted },
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // A server certificate the system does not trust is refused unless this answers true for it.
    // Only tests set it, to trust a certificate they made for a server of their own; the game never does.
    public static Func<X509Certificate, bool>? TrustCertificate { get; set; }

    // The answer carries the body as bytes and as text. An answer of more than maxBytes ends the
    // request as TooLarge, and so does one whose announced length is more.
    public static WebOperation Get(string url, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxAnswerBytes)
    {
        return Start(url, HttpMethod.Get, null, null, timeoutSeconds, maxBytes);
    }

    public static WebOperation Post(string url, WebForm form, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxAnswerBytes)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Start(url, HttpMethod.Post, form, null, timeoutSeconds, maxBytes);
    }

    // Writes the body to the file (making its folder); an error status, or a body over maxBytes,
    // leaves the file as it was.
    public static WebOperation DownloadToFile(string url, string path, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxDownloadBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return Start(url, HttpMethod.Get, null, path, timeoutSeconds, maxBytes);
    }

    private static WebOperation Start(string url, HttpMethod method, WebForm? form, string? filePath, float timeoutSeconds, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var operation = new WebOperation();
        if (!TryParseUrl(url, out var uri))
        {
            MainThread.Post(() => operation.Complete(WebFailure.Connection(WebFailure.MalformedUrl)));
            return operation;
        }
        var request = new HttpRequestMessage(method, uri) { Content = form?.ToContent() };
        var exchange = new WebExchange(client, request, filePath, TimeoutOf(timeoutSeconds), maxBytes, operation);
        _ = Task.Run(async () =>
        {
            var response = await exchange.RunAsync();
            MainThread.Post(() => operation.Complete(response));
        });
        return operation;
    }

    private static bool IsTrusted(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        return certificate is not null && TrustCertificate?.Invoke(certificate) == true;
    }

    private static bool TryParseUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    private static TimeSpan TimeoutOf(float seconds)
    {
        // Beyond what a timer can count (about 24 days) there is, in effect, no time-out.
        if (!(seconds > 0) || seconds * 1000.0 >= int.MaxValue) return Timeout.InfiniteTimeSpan;
        return TimeSpan.FromSeconds(seconds);
    }
}
