/*
 * Gives web tests a real HTTP endpoint with canned answers and a record of what was sent. The
 * constructor picks a port, starts the listener and leaves ServeAsync running in the background,
 * which handles one request at a time through Answer. A request is queued in Received before its
 * response goes out, so a test that holds the answer can already inspect the request. Dispose
 * closes the listener, which also ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillo.Game.Tests.Foundation.Web;

// An HTTP server on 127.0.0.1 only, answering each path with a fixed status and body.
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, string Body)> answers;

    public LoopbackServer(Dictionary<string, (int Status, string Body)> answers)
    {
        this.answers = answers;
        Port = UnusedPort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Concurrent because the serving task adds to it while the test thread reads it.
    /// </summary>
    public ConcurrentQueue<(string Method, string Path, string ContentType, byte[] Body)> Received { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    // A loopback port that nothing listens on.
    public static int UnusedPort()
    {
        // Port 0 lets the system choose a free port, whose number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            try
            {
                Answer(await listener.GetContextAsync());
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // A closed listener means shutdown; after any other failure of these kinds the
                // loop goes on to the next request.
                if (!listener.IsListening) return;
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        context.Request.InputStream.CopyTo(body);
        // AbsolutePath leaves out the query, so "/ok?a=1" is answered as "/ok".
        var path = context.Request.Url!.AbsolutePath;
        Received.Enqueue((context.Request.HttpMethod, path, context.Request.ContentType ?? "", body.ToArray()));
        var (status, text) = answers.GetValueOrDefault(path, (404, "{\"error\":\"not found\"}"));
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }
}
