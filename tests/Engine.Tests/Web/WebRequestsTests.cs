/*
 * Exercises WebRequests against a real HTTP server on the loopback address: form posts, errors,
 * time-outs, progress, size limits and downloads to disk. Respond picks the server's answer by the
 * request path, so a test chooses a behaviour through its address, such as /chunked/2000. Answers
 * reach an operation through work posted to the main thread, so tests must pump that thread,
 * mostly through Finish, before they read the response. The server's handler runs on other
 * threads, and the secondHalf semaphore lets a test hold it between two halves of a body.
 */
using System.Collections;
using System.Net;
using System.Text;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.Web;

namespace Quillo.Engine.Tests.Web;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>
    /// Holds a zero byte, a line break and bytes above 127, which would be damaged if the content
    /// were handled as text on the way.
    /// </summary>
    private static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0x00, 0x0D, 0x0A, 0xFF];

    /// <summary>
    /// Starts at 0, so the /halves route stops after its first 500 bytes until a test releases it.
    /// </summary>
    private readonly SemaphoreSlim secondHalf = new(0);
    // Downloads land here, and so does the log file.
    private readonly TempDataFolder folder = new();
    private readonly LoopbackServer server;

    public WebRequestsTests()
    {
        // The test's thread becomes the main thread, and work still waiting from before is run
        // off, so that it cannot mix with this test's answers.
        MainThread.BindToCurrentThread();
        MainThread.RunPending();
        server = new LoopbackServer(Respond);
    }

    public void Dispose()
    {
        // Stopping the server also cancels its token, which frees a handler still held in /never.
        server.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_post_carries_its_fields_in_order_and_the_file_part()
    {
        var form = new WebForm();
        form.AddField("a", "x");
        form.AddField("b", "2");
        form.AddField("c", "{\"d\":1}");
        form.AddBinaryData("file", Picture, "photo.png", "image/png");

        var response = Finish(WebRequests.Post(server.Url("/ok"), form));

        Assert.Equal((WebRequestResult.Success, 200, "ok", null), (response.Result, response.StatusCode, response.Text, response.Error));
        // The server queues a request before it answers, so once the response is here the request
        // is sure to be in the queue.
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        var parts = MultipartBody.Parse(received.ContentType!, received.Body);
        // The parts are compared as a sequence, so their order counts as well as their names.
        Assert.Equal(
            ["form-data; name=\"a\"", "form-data; name=\"b\"", "form-data; name=\"c\"", "form-data; name=\"file\"; filename=\"photo.png\""],
            parts.Select(part => part.Headers["content-disposition"]));
        Assert.Equal(["x", "2", "{\"d\":1}"], parts.Take(3).Select(part => part.Text));
        Assert.Equal("image/png", parts[3].Headers["content-type"]);
        Assert.Equal(Picture, parts[3].Content);
    }

    [Fact]
    public void A_post_without_a_file_sends_its_fields_url_encoded()
    {
        var form = new WebForm();
        form.AddField("Fill", "Empty");
        form.AddField("q", "a b&c=d");

        Finish(WebRequests.Post(server.Url("/ok"), form));

        var received = Assert.Single(server.Received);
        Assert.StartsWith("application/x-www-form-urlencoded", received.ContentType);
        // The space becomes +, while & and = inside the value become %26 and %3D; left as they
        // are, they would read as the start of another field.
        Assert.Equal("Fill=Empty&q=a+b%26c%3Dd", Encoding.ASCII.GetString(received.Body));
    }

    /// <summary>
    /// The rows cover a missing type, which falls back to application/octet-stream, a plain custom
    /// type, and values with quotes and line breaks. In the file name these are escaped as %22, %0D
    /// and %0A; in the type the line breaks are dropped, which joins "image/png" and "X-Other: 2".
    /// </summary>
    [Theory]
    [InlineData("photo.png", null, "filename=\"photo.png\"", "application/octet-stream")]
    [InlineData("bundle.assetbundle", "text", "filename=\"bundle.assetbundle\"", "text")]
    [InlineData("a\"b\r\nX-Injected: 1.png", "image/png\r\nX-Other: 2", "filename=\"a%22b%0D%0AX-Injected: 1.png\"", "image/pngX-Other: 2")]
    public void A_file_name_or_type_cannot_add_headers_to_its_part(string fileName, string? mimeType, string expectedFileName, string expectedType)
    {
        var form = new WebForm();
        form.AddBinaryData("file", null, fileName, mimeType);

        Finish(WebRequests.Post(server.Url("/ok"), form));

        var received = Assert.Single(server.Received);
        var part = Assert.Single(MultipartBody.Parse(received.ContentType!, received.Body));
        // The parser splits headers at line breaks, so a break that got through would show up here
        // as a third header.
        Assert.Equal(["content-disposition", "content-type"], part.Headers.Keys.Order());
        Assert.Equal("form-data; name=\"file\"; " + expectedFileName, part.Headers["content-disposition"]);
        Assert.Equal(expectedType, part.Headers["content-type"]);
        Assert.Empty(part.Content);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_is_a_protocol_error_that_keeps_the_body(int status, string expectedError)
    {
        var response = Finish(WebRequests.Get(server.Url("/status/" + status)));

        Assert.Equal(WebRequestResult.ProtocolError, response.Result);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(expectedError, response.Error);
        // The server writes its JSON body along with the error status, and the caller must still
        // be able to read it.
        Assert.Equal("{\"error\":" + status + "}", response.Text);
    }

    /// <summary>
    /// The first row uses a port just given back, where nothing listens. The .invalid domain is
    /// reserved and never resolves. A file address is well formed, but counts as malformed here
    /// since it is not a web address.
    /// </summary>
    public static TheoryData<string, string> UnreachableUrls => new()
    {
        { $"http://127.0.0.1:{LoopbackServer.FreePort()}/", "Cannot connect to destination host" },
        { "http://no-such-host.invalid/", "Cannot resolve destination host" },
        { "not a url", "Malformed URL" },
        { "file:///etc/hostname", "Malformed URL" },
    };

    [Theory]
    [MemberData(nameof(UnreachableUrls))]
    public void A_request_that_reaches_no_server_is_a_connection_error(string url, string expectedError)
    {
        var response = Finish(WebRequests.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, response.Result);
        // No server answered, so there is no status to report and it stays 0.
        Assert.Equal(0, response.StatusCode);
        Assert.Equal(expectedError, response.Error);
        Assert.Empty(response.Bytes);
    }

    [Fact]
    public void A_request_that_outlasts_its_time_out_times_out()
    {
        // The pump waits 5 seconds at most and the server holds its answer for up to 10, so the
        // result can only come from the request's own limit of 0.3 seconds.
        var response = Finish(WebRequests.Get(server.Url("/never"), timeoutSeconds: 0.3f), limitSeconds: 5);

        Assert.Equal((WebRequestResult.TimedOut, "Request timeout"), (response.Result, response.Error));
    }

    [Fact]
    public void The_answer_arrives_on_the_main_thread_through_the_promise_and_the_operation()
    {
        var operation = WebRequests.Get(server.Url("/ok"));
        WebAnswer? promised = null;
        var onMainThread = false;
        operation.Promise.Then(response =>
        {
            promised = response;
            onMainThread = MainThread.IsMainThread;
        });
        // Nothing has pumped the main thread yet, so the operation cannot be done even if the
        // server has already answered.
        Assert.False(operation.IsDone);

        MainThreadPump.UntilDone(operation);

        // Promise and operation must hand out the same answer object, not two equal ones.
        Assert.Same(operation.Response, promised);
        Assert.True(onMainThread);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("ok"u8.ToArray(), promised!.Bytes);
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_once_the_answer_arrived()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("fetcher").AddComponent<RoutineOwner>();
        WebAnswer? seen = null;

        owner.StartRoutine(Fetch(WebRequests.Get(server.Url("/ok")), response => seen = response));
        // Two things must advance together: the pump runs the posted answer, and a host frame
        // resumes the routine that waits for it. The condition therefore runs a frame each time it
        // is asked.
        MainThreadPump.Until(() =>
        {
            host.RunFrame();
            return seen is not null;
        });

        Assert.Equal("ok", seen!.Text);
    }

    [Fact]
    public void Progress_follows_the_body_as_it_arrives()
    {
        var operation = WebRequests.Get(server.Url("/halves"));

        // The server has sent 500 of the 1000 bytes it announced and now waits, so progress rests
        // at exactly 0.5 until the release below.
        MainThreadPump.Until(() => operation.Progress >= 0.5f);
        Assert.Equal(0.5f, operation.Progress);
        Assert.False(operation.IsDone);
        secondHalf.Release();
        MainThreadPump.UntilDone(operation);

        Assert.Equal(1000, operation.Response!.Bytes.Length);
    }

    [Fact]
    public void A_download_fills_its_file_and_an_error_status_leaves_the_old_file_alone()
    {
        // The test does not create the media folder itself; the download has to cope with that.
        var path = folder.PathOf(Path.Combine("media", "picture.png"));

        var saved = Finish(WebRequests.DownloadToFile(server.Url("/picture"), path));
        var failed = Finish(WebRequests.DownloadToFile(server.Url("/status/404"), path));

        Assert.Equal(WebRequestResult.Success, saved.Result);
        // The body went to the file, so the response carries no bytes of it.
        Assert.Empty(saved.Bytes);
        Assert.Equal(WebRequestResult.ProtocolError, failed.Result);
        Assert.Equal(Picture, File.ReadAllBytes(path));
        // Only the finished picture may be in the folder, so the failed download must leave no
        // partial file beside it.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Waits for the request by yielding the operation itself, then hands over its response, which
    /// must be set by the time the routine resumes.
    /// </summary>
    private static IEnumerator Fetch(WebOperation operation, Action<WebAnswer> answered)
    {
        yield return operation;
        answered(operation.Response!);
    }

    /// <summary>
    /// The /sized/ routes announce their length and the /chunked/ ones do not, so the limit must
    /// hold with and without a known length. A body of exactly the limit is kept, 2000 of 2000. The
    /// last row's error body has 13 bytes, more than its limit of 5, and then TooLarge is reported
    /// instead of the protocol error.
    /// </summary>
    [Theory]
    [InlineData("/sized/2000", 1000, false)]
    [InlineData("/chunked/2000", 1000, false)]
    [InlineData("/sized/2000", 2000, true)]
    [InlineData("/chunked/2000", 2000, true)]
    [InlineData("/status/500", 5, false)]
    public void An_answer_over_the_size_limit_ends_the_request_with_a_clear_message(string route, long limit, bool isKept)
    {
        var response = Finish(WebRequests.Get(server.Url(route), maxBytes: limit));

        if (isKept)
        {
            Assert.Equal((WebRequestResult.Success, 2000), (response.Result, response.Bytes.Length));
            return;
        }
        Assert.Equal(WebRequestResult.TooLarge, response.Result);
        Assert.False(response.IsSuccess);
        Assert.Empty(response.Bytes);
        Assert.Equal("The answer is larger than the limit of " + limit + " bytes set for this request", response.Error);
    }

    [Fact]
    public void Answers_are_held_to_a_limit_unless_the_caller_raises_it()
    {
        // No limit is given, so the default applies, and 40,000,000 bytes must be over it. The Get
        // below raises the limit to exactly that size and receives the whole body.
        var post = Finish(WebRequests.Post(server.Url("/sized/40000000"), new WebForm()), limitSeconds: 60);
        var raised = Finish(WebRequests.Get(server.Url("/sized/40000000"), maxBytes: 40_000_000), limitSeconds: 60);

        Assert.Equal(WebRequestResult.TooLarge, post.Result);
        Assert.Contains(WebRequests.DefaultMaxAnswerBytes.ToString(), post.Error);
        Assert.Equal(40_000_000, raised.Bytes.Length);
    }

    [Fact]
    public void A_download_streams_to_disk_as_it_comes_and_takes_its_name_only_when_whole()
    {
        var path = folder.PathOf("video.bin");
        var operation = WebRequests.DownloadToFile(server.Url("/halves"), path);

        // Waits until the first half is on disk under the temporary name. Existence is checked
        // first because reading the length of a missing file throws.
        MainThreadPump.Until(() => File.Exists(path + ".part") && new FileInfo(path + ".part").Length == 500);
        // While the server holds back the second half, the final name must not exist, so nobody
        // can open half a file.
        Assert.False(File.Exists(path));
        secondHalf.Release();
        MainThreadPump.UntilDone(operation);

        Assert.Equal(WebRequestResult.Success, operation.Response!.Result);
        Assert.Equal(1000, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".part"));
    }

    [Theory]
    [InlineData("/sized/2000")]
    [InlineData("/chunked/2000")]
    public void A_download_over_its_limit_leaves_the_old_file_and_no_part_behind(string route)
    {
        var path = folder.PathOf("picture.png");
        // An older file is put in place first, so the test can tell that a failed download neither
        // replaces nor empties it.
        File.WriteAllBytes(path, Picture);

        var response = Finish(WebRequests.DownloadToFile(server.Url(route), path, maxBytes: 1000));

        Assert.Equal(WebRequestResult.TooLarge, response.Result);
        Assert.Equal(Picture, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".part"));
    }

    /// <summary>
    /// Pumps the main thread until the operation is done and returns its response. If that takes
    /// longer than the limit, the pump throws a TimeoutException and the test fails there.
    /// </summary>
    private static WebAnswer Finish(WebOperation operation, double limitSeconds = 10)
    {
        MainThreadPump.UntilDone(operation, limitSeconds);
        return operation.Response!;
    }

    /// <summary>
    /// Runs on a thread pool thread for each request; the server closes the response after it
    /// returns. Paths that match no route get a plain "ok".
    /// </summary>
    private void Respond(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var response = context.Response;
        if (path.StartsWith("/status/"))
        {
            response.StatusCode = int.Parse(path["/status/".Length..]);
            Write(response, Encoding.UTF8.GetBytes("{\"error\":" + response.StatusCode + "}"));
        }
        else if (path == "/picture") Write(response, Picture);
        else if (path == "/never") server.Stopping.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
        else if (path == "/halves") WriteInHalves(response);
        else if (path.StartsWith("/sized/")) Write(response, new byte[int.Parse(path["/sized/".Length..])]);
        else if (path.StartsWith("/chunked/")) WriteChunked(response, int.Parse(path["/chunked/".Length..]));
        else Write(response, "ok"u8.ToArray());
    }

    private void WriteInHalves(HttpListenerResponse response)
    {
        // The full length is announced before the first half goes out, which gives the client a
        // total to measure its progress against.
        response.ContentLength64 = 1000;
        response.OutputStream.Write(new byte[500]);
        // Without the flush the first half could stay in a buffer, and the test waiting for it
        // would never release the second.
        response.OutputStream.Flush();
        secondHalf.Wait(TimeSpan.FromSeconds(10));
        response.OutputStream.Write(new byte[500]);
    }

    // No length announced: the limit can only be found while the body comes.
    private static void WriteChunked(HttpListenerResponse response, int length)
    {
        response.SendChunked = true;
        // Sends blocks of 100 bytes, each flushed on its own, so 2000 bytes take 20 writes. The
        // last block is shortened when the length is no multiple of 100.
        for (var sent = 0; sent < length; sent += 100)
        {
            response.OutputStream.Write(new byte[Math.Min(100, length - sent)]);
            response.OutputStream.Flush();
        }
    }

    private static void Write(HttpListenerResponse response, byte[] body)
    {
        // The length must be set before the first write, as the headers go out with it.
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
    }

    /// <summary>
    /// An empty component, needed because a routine is started on a component of a scene object.
    /// </summary>
    private sealed class RoutineOwner : Component
    {
    }
}
