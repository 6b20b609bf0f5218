/*
 * Checks WebRequest and FormFile against a LoopbackServer whose paths each stand for one kind of
 * answer. A request returns a promise, which Settle drives to its end by running host frames,
 * handing back the value or the error. Tests then look at that pair, at the request the server
 * recorded in Received, or at the error lines in the log capture. The server, host and log are
 * created anew for each test case, so Received and the log hold only what that case caused.
 */
using System.Diagnostics;
using System.Text;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Tolvar.Tools.Json;
using Tolvar.Tools.Web;

namespace Quillo.Game.Tests.Foundation.Web;

public sealed class WebRequestTests : IDisposable
{
    private static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0x00, 0x0D, 0x0A, 0xFF];

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The "/large" body is 5011 bytes, 5000 letters plus 11 of JSON around them, which puts it
    /// between the two limits used in the size test.
    /// </summary>
    private readonly LoopbackServer server = new(new()
    {
        ["/ok"] = (200, "{\"status\":1,\"data\":{\"slug\":\"quillo\"}}"),
        ["/empty"] = (200, ""),
        ["/fail"] = (500, "{\"status\":0}"),
        ["/missing"] = (404, "{\"status\":0}"),
        ["/closing"] = (200, "}"),
        ["/open-quote"] = (200, "{\"a\":\"open"),
        ["/words"] = (200, "plain words"),
        ["/large"] = (200, "{\"data\":\"" + new string('x', 5000) + "\"}"),
    });

    public void Dispose()
    {
        // Goes in the reverse order of creation, so the log capture is still in place while the
        // server and the host shut down.
        server.Dispose();
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_post_sends_one_text_field_per_parameter_in_key_order_and_reads_the_answer_as_json()
    {
        // The nested object is sent as its own JSON text, percent-encoded: {"d":1} becomes
        // %7B%22d%22%3A1%7D.
        var parameters = JSON.Parse("{\"a\":\"x\",\"b\":2,\"c\":{\"d\":1}}")!.AsObject;

        var (answer, error) = Settle(WebRequest.PostRequest(server.Url("/ok"), parameters));

        Assert.Null(error);
        Assert.Equal("quillo", answer!["data"]["slug"].Value);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("a=x&b=2&c=%7B%22d%22%3A1%7D", Encoding.ASCII.GetString(received.Body));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    public void A_post_without_parameters_sends_fill_empty(string? parameters)
    {
        var json = parameters is null ? null : JSON.Parse(parameters)!.AsObject;

        Settle(WebRequest.PostRequest(server.Url("/ok"), json));

        Assert.Equal("Fill=Empty", Encoding.ASCII.GetString(Assert.Single(server.Received).Body));
        // The placeholder is written into the caller's own object, so an empty object passed in
        // comes back changed.
        if (json is not null) Assert.Equal("{\"Fill\":\"Empty\"}", json.ToString());
    }

    [Fact]
    public void A_post_with_a_file_sends_it_as_the_binary_file_field()
    {
        Settle(WebRequest.PostRequest(server.Url("/ok"), null, 5000, new FormFile(Picture, "photo.png")));

        var received = Assert.Single(server.Received);
        // A file turns the body into multipart form data; only the start is compared because the
        // header goes on with a boundary.
        Assert.StartsWith("multipart/form-data", received.ContentType);
        // Latin-1 maps each byte to one character, so the binary picture can be searched for
        // inside the text of the body.
        var body = Encoding.Latin1.GetString(received.Body);
        // Null parameters still produce the placeholder field, next to the file.
        Assert.Contains("name=\"Fill\"\r\n\r\nEmpty\r\n", body);
        Assert.Contains("name=\"file\"; filename=\"photo.png\"", body);
        Assert.Contains("Content-Type: image/png\r\n\r\n" + Encoding.Latin1.GetString(Picture) + "\r\n", body);
    }

    [Fact]
    public void An_answer_over_the_size_limit_fails_a_get_and_a_post_with_the_reason_and_a_raised_limit_takes_it()
    {
        var (_, getError) = Settle(WebRequest.GetRequest(server.Url("/large"), maxBytes: 1000));
        var (_, postError) = Settle(WebRequest.PostRequest(server.Url("/large"), null, 5000, null, maxBytes: 1000));
        var (raised, raisedError) = Settle(WebRequest.GetRequest(server.Url("/large"), maxBytes: 10_000));

        Assert.Equal("The answer is larger than the limit of 1000 bytes set for this request", getError!.Message);
        Assert.Equal(getError.Message, postError!.Message);
        Assert.Null(raisedError);
        // The full 5000 letters show that the raised limit lets the whole answer through uncut.
        Assert.Equal(5000, raised!["data"].Value.Length);
    }

    [Theory]
    [InlineData("/fail", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/missing", "HTTP/1.1 404 Not Found")]
    [InlineData("closed port", "Cannot connect to destination host")]
    public void A_post_fails_on_an_error_status_and_on_a_network_error(string path, string message)
    {
        // "closed port" is a marker, not a path: it selects a port without a listener, so that
        // connecting fails.
        var url = path == "closed port" ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}/ok" : server.Url(path);

        var (_, error) = Settle(WebRequest.PostRequest(url, null));

        // The "/fail" and "/missing" bodies are valid JSON, yet the status alone rejects the post.
        Assert.Equal(message, error?.Message);
    }

    [Fact]
    public void A_get_fails_only_on_a_network_error_which_it_logs()
    {
        // Unlike a post, a get resolves on a 404 and hands over the parsed body, so its callers
        // have to look at the content to notice the failure.
        var (answer, error) = Settle(WebRequest.GetRequest(server.Url("/missing")));
        Assert.Null(error);
        Assert.Equal(0, answer!["status"].AsInt);

        var (_, networkError) = Settle(WebRequest.GetRequest($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/ok"));
        Assert.Equal("Cannot connect to destination host", networkError!.Message);
        // The single log line also shows that the 404 before it was not logged as an error.
        Assert.Equal("[web]: GET failed: Cannot connect to destination host", Assert.Single(log.At(LogLevel.Error)));
    }

    /// <summary>
    /// The first body closes a bracket it never opened, and the second ends inside a string. The
    /// parser's message reaches the caller as the rejection.
    /// </summary>
    [Theory]
    [InlineData("/closing", "JSON Parse: Too many closing brackets")]
    [InlineData("/open-quote", "JSON Parse: Quotation marks seems to be messed up.")]
    public void An_answer_the_parser_refuses_rejects_the_post_and_the_get(string path, string message)
    {
        Assert.Equal(message, Settle(WebRequest.PostRequest(server.Url(path), null)).Error!.Message);
        Assert.Equal(message, Settle(WebRequest.GetRequest(server.Url(path))).Error!.Message);
    }

    /// <summary>
    /// An empty body and plain words are not errors for a post, so its callers must expect a null
    /// answer even when there is no error.
    /// </summary>
    [Theory]
    [InlineData("/empty")]
    [InlineData("/words")]
    public void An_answer_without_json_resolves_with_none(string path)
    {
        var (answer, error) = Settle(WebRequest.PostRequest(server.Url(path), null));

        Assert.Null(error);
        Assert.Null(answer);
    }

    [Fact]
    public void A_text_download_fails_on_an_empty_body_and_a_json_download_on_text_that_is_not_json()
    {
        // Stricter than GetRequest, a text download rejects on an error status.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", Settle(WebRequest.DownloadTextFile(server.Url("/fail"))).Error!.Message);
        Assert.Equal("", Settle(WebRequest.DownloadTextFile(server.Url("/empty"))).Error!.Message);
        Assert.Equal("quillo", Settle(WebRequest.DownloadJSON(server.Url("/ok"))).Value!["data"]["slug"].Value);
        // The same words that a post resolves to null are an error here, and the message names the
        // url.
        Assert.Equal("Can't parse content at url : " + server.Url("/words"), Settle(WebRequest.DownloadJSON(server.Url("/words"))).Error!.Message);
    }

    /// <summary>
    /// A url without a query gets a "?" first, one that already carries k=v is continued with
    /// "&amp;", and an object without members still adds the "?".
    /// </summary>
    [Theory]
    [InlineData("https://x.test/p", "{\"a\":1,\"b\":2}", "https://x.test/p?a=1&b=2")]
    [InlineData("https://x.test/p?k=v", "{\"a\":1}", "https://x.test/p?k=v&a=1")]
    [InlineData("https://x.test/p?", "{\"a\":\"x y\"}", "https://x.test/p??a=x y")]
    [InlineData("https://x.test/p", "{}", "https://x.test/p?")]
    public void A_query_string_joins_the_members_unescaped(string url, string members, string expected)
    {
        Assert.Equal(expected, WebRequest.BuildQueryString(url, JSON.Parse(members)!.AsObject!));
    }

    /// <summary>
    /// The extension is matched with its case: "data.json" gets a type, while "data.JSON" gets
    /// null, as does a name without an extension.
    /// </summary>
    [Theory]
    [InlineData("shots/photo.png", "photo.png", "image/png")]
    [InlineData("shots/data.JSON", "data.JSON", null)]
    [InlineData("shots/data.json", "data.json", "text/json")]
    [InlineData("shots/hat.assetbundle", "hat.assetbundle", "text")]
    [InlineData("shots/README", "README", null)]
    public void A_file_from_a_path_is_named_after_its_last_segment_and_typed_by_its_extension(string relative, string name, string? mimeType)
    {
        // The GUID gives each case a folder of its own, so cases cannot touch each other's files.
        var path = Path.Combine(Path.GetTempPath(), "quillo-form-" + Guid.NewGuid().ToString("N"), relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Picture);
        try
        {
            var file = new FormFile(path);

            Assert.Equal((path, name, mimeType), (file.Path, file.Name, file.MimeType));
            Assert.Equal(Picture, file.Bytes);
        }
        finally
        {
            // Going up twice, from the file to "shots" and on to the GUID folder, removes
            // everything the case created.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_sent_empty()
    {
        // The constructor does not throw for a missing file; it logs the reason and leaves Bytes
        // null.
        var file = new FormFile("/nonexistent/quillo/photo.png");

        Assert.Null(file.Bytes);
        Assert.StartsWith("[web]: Cannot read /nonexistent/quillo/photo.png to send it:", Assert.Single(log.At(LogLevel.Error)));
        // The post must cope with the null bytes and still succeed.
        Assert.Null(Settle(WebRequest.PostRequest(server.Url("/ok"), null, 5000, file)).Error);
    }

    [Fact]
    public void A_texture_is_sent_as_png()
    {
        var texture = new Texture(2, 2);

        var file = new FormFile(texture);

        Assert.Equal(("image.png", "image/png"), (file.Name, file.MimeType));
        // Decoding the bytes again proves that they hold a real image, with the texture's width of
        // 2.
        Assert.Equal(2, Image.Decode(file.Bytes)!.Width);
    }

    // Answers come over a real socket, so the frames run in real time until the promise settles.
    private (T? Value, Exception? Error) Settle<T>(Promise<T> promise)
    {
        T? value = default;
        Exception? error = null;
        // One chain takes both outcomes. A promise resolved with null gives null for both parts,
        // so a test has to check Error to tell success from failure.
        promise.Then(resolved => value = resolved).Catch(rejection => error = rejection);
        var clock = Stopwatch.StartNew();
        while (promise.State == PromiseState.Pending)
        {
            // Makes a request that never settles fail the test instead of hanging the run.
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("no answer within 10 s");
            host.RunFrame();
            // Gives the server's task time to work between frames.
            Thread.Sleep(1);
        }
        return (value, error);
    }
}
