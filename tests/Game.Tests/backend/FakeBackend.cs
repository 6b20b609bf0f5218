/*
 * Answers HTTPS requests with what a test prepared and keeps a record of them. The constructor
 * listens on a free loopback port and starts AcceptAsync, which hands each connection to its own
 * ServeAsync task. That task reads one request, queues it in Received, looks up the answer for its
 * path, writes it and closes the connection. Tests and these tasks run on different threads, hence
 * the concurrent collections. An answer has to be set before the request arrives, or the path
 * gives a 404.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Quillo.Engine.Web;

namespace Quillo.Game.Tests.Backend;

// The tests' own backend: HTTPS on 127.0.0.1 only, with a certificate made for this run that only the
// test trusts (through the engine's trust hook, for as long as this lives). Each path answers with what
// a test set for it; every request is kept, its form fields decoded.
internal sealed class FakeBackend : IDisposable
{
    /// <summary>
    /// Uses the same envelope as the other failures, so a path a test forgot to set reaches the
    /// client as an ordinary backend error.
    /// </summary>
    private const string NotFound = "{\"status\":0,\"errors\":[{\"code\":404,\"message\":\"no such route\"}]}";

    // Made once for the test run: making a key for every test would cost more than the tests.
    private static readonly Lazy<X509Certificate2> runCertificate = new(MakeCertificate);

    /// <summary>
    /// Shared by all instances of the run, so Dispose must leave it undisposed for the next one.
    /// </summary>
    private readonly X509Certificate2 certificate = runCertificate.Value;
    /// <summary>
    /// Port 0 asks the system for a free port, so backends that live side by side do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Keyed by the exact request target, query string included. Setting a path again replaces its
    /// answer, and the functions run on the connection's task, not on the test's thread.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<ReceivedRequest, (int Status, byte[] Body)>> answers = new();
    /// <summary>
    /// The length to announce for paths whose body is deliberately shorter than declared.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> cutAnswers = new();

    public FakeBackend(bool trusted = true)
    {
        listener.Start();
        // Read after Start, because the system only assigns the real port when the listener binds.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Compares certificate hashes, so the hook accepts just this run's certificate. With
        // trusted false the hook is left alone and the client has no reason to accept a
        // self-signed certificate.
        if (trusted) WebRequests.TrustCertificate = presented => presented.GetCertHashString() == certificate.Thumbprint;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    // What the client's server address is made of: "https://" + Host.
    public string Host => "127.0.0.1:" + Port;

    /// <summary>
    /// Filled once a request is completely read and before its answer is worked out, so requests
    /// that end in a 404 are listed as well.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    public IEnumerable<ReceivedRequest> At(string path) => Received.Where(request => request.Path == path);

    public void Answer(string path, string body, int status = 200) => answers[path] = _ => (status, Encoding.UTF8.GetBytes(body));

    public void Answer(string path, Func<ReceivedRequest, string> body) => answers[path] = request => (200, Encoding.UTF8.GetBytes(body(request)));

    // A file rather than an envelope: a picture, a bundle.
    public void AnswerBytes(string path, byte[] body, int status = 200) => answers[path] = _ => (status, body);

    // A file whose answer announces its whole length but stops halfway, as a broken connection does.
    public void AnswerCut(string path, byte[] body)
    {
        // A body of 10 bytes is sent as 5 but announced as 10, and one of 5 is sent as 2, since
        // the division rounds down.
        answers[path] = _ => (200, body[..(body.Length / 2)]);
        cutAnswers[path] = body.Length;
    }

    public void Dispose()
    {
        // Cancelling and stopping end the pending accept with one of the exceptions that
        // AcceptAsync takes as its normal end.
        stopping.Cancel();
        listener.Stop();
        WebRequests.TrustCertificate = null;
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by address and not by name, so the address has to be listed among
        // the alternative names for host matching to succeed.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Marks the certificate as meant for server authentication; false makes the extension
        // non-critical.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Valid from a day before now to a day after, so a clock that is slightly off does not
        // make it invalid.
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        // Read back from its exported form so the server side holds a usable private key on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or stuck connection does not keep the next one from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        try
        {
            await using var stream = new SslStream(client.GetStream());
            // A client that refuses the certificate ends the exchange before anything is queued,
            // so Received stays empty for it.
            await stream.AuthenticateAsServerAsync(certificate);
            var request = await ReadRequestAsync(stream);
            Received.Enqueue(request);
            var (status, body) = answers.TryGetValue(request.Path, out var answer) ? answer(request) : (404, Encoding.UTF8.GetBytes(NotFound));
            // The announced length is the body's own unless AnswerCut stored a larger one for this
            // path.
            await WriteAnswerAsync(stream, status, body, cutAnswers.GetValueOrDefault(request.Path, body.Length));
        }
        catch (Exception exception) when (exception is IOException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
        {
            // The client gave up, or refused the certificate: nothing was asked.
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(Stream stream)
    {
        var head = await ReadHeadAsync(stream);
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(line => line.Contains(':'))
            .ToDictionary(line => line[..line.IndexOf(':')].Trim(), line => line[(line.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
        // Without a Content-Length the body counts as empty, and the request then has no fields.
        var body = headers.TryGetValue("Content-Length", out var length) ? await ReadExactlyAsync(stream, int.Parse(length)) : [];
        var contentType = headers.GetValueOrDefault("Content-Type", "");
        return new ReceivedRequest(requestLine[0], requestLine[1], contentType, FieldsOf(contentType, body));
    }

    private static async Task<string> ReadHeadAsync(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, because any byte taken beyond it would be
        // missing from the body that ReadExactlyAsync reads next.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            // Zero bytes means the client closed. ServeAsync swallows the IOException, so a
            // half-sent request is not recorded.
            if (await stream.ReadAsync(one) == 0) throw new IOException("the connection closed inside the request head");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
    }

    private static async Task<byte[]> ReadExactlyAsync(Stream stream, int count)
    {
        var body = new byte[count];
        // Throws EndOfStreamException, itself an IOException, when the body ends early, with the
        // same outcome as a broken head.
        await stream.ReadExactlyAsync(body);
        return body;
    }

    private static Dictionary<string, string> FieldsOf(string contentType, byte[] body)
    {
        var fields = new Dictionary<string, string>();
        // A prefix test, so a charset after the type does no harm. Other content types give an
        // empty dictionary and their body is not kept.
        if (!contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal)) return fields;
        foreach (var pair in Encoding.ASCII.GetString(body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            // The body a=1&b=x+y%21 gives a as "1" and b as "x y!". A name that occurs twice keeps
            // its last value.
            fields[Decode(pair[..equals])] = Decode(pair[(equals + 1)..]);
        }
        return fields;
    }

    /// <summary>
    /// Plus signs become blanks before unescaping, so an escaped plus survives: 1%2B1+2 gives "1+1
    /// 2". The other order would turn both into blanks.
    /// </summary>
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static async Task WriteAnswerAsync(Stream stream, int status, byte[] bytes, int declaredLength)
    {
        // Announces the close because a connection serves a single request. The content type is
        // JSON even for the files set through AnswerBytes.
        var head = $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Error")}\r\nContent-Type: application/json\r\nContent-Length: {declaredLength}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }
}
