namespace Quillo.Engine.Web;

// One request sent and answered off the main thread. It never throws: every failure becomes the answer.
// The body is read up to maxBytes: into memory, or for a download straight into a file beside the
// target, so a large download never sits in memory whole.
internal sealed class WebExchange(HttpClient client, HttpRequestMessage request, string? filePath, TimeSpan timeout, long maxBytes, WebOperation operation)
{
    private const int ChunkSize = 16 * 1024;

    public async Task<WebAnswer> RunAsync()
    {
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token);
            var status = (int)answer.StatusCode;
            if (status >= 400)
            {
                var errorBody = await ReadBodyAsync(answer.Content, Math.Min(maxBytes, WebRequests.DefaultMaxAnswerBytes), timer.Token);
                return errorBody is null ? TooLarge(status) : new WebAnswer(WebRequestResult.ProtocolError, status, errorBody, StatusLine(answer));
            }
            if (filePath is not null) return await DownloadAsync(answer.Content, status, filePath, timer.Token);
            var body = await ReadBodyAsync(answer.Content, maxBytes, timer.Token);
            return body is null ? TooLarge(status) : new WebAnswer(WebRequestResult.Success, status, body, null);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return WebFailure.Timeout();
        }
        catch (Exception exception)
        {
            return WebFailure.From(exception);
        }
        finally
        {
            request.Dispose();
        }
    }

    // The whole body, or null as soon as it is known to be larger than the limit.
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        var length = content.Headers.ContentLength;
        if (length > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token);
        using var body = new MemoryStream();
        return await CopyAsync(stream, body, length, limit, token) ? body.ToArray() : null;
    }

    // Copies chunk by chunk, reporting progress; false once more than the limit has come. A failure
    // to write (a full disk) comes out as a WriteFailure, told apart from a broken connection.
    private async Task<bool> CopyAsync(Stream from, Stream to, long? length, long limit, CancellationToken token)
    {
        var chunk = new byte[ChunkSize];
        long total = 0;
        int read;
        while ((read = await from.ReadAsync(chunk, token)) > 0)
        {
            total += read;
            if (total > limit) return false;
            try
            {
                await to.WriteAsync(chunk.AsMemory(0, read), token);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new WriteFailure(exception);
            }
            if (length > 0) operation.ReportProgress(Math.Min(1f, (float)total / length.Value));
        }
        return true;
    }

    // Written beside the target and moved over it only when complete, so a failed or refused
    // download never leaves a half-written file where a good one was.
    private async Task<WebAnswer> DownloadAsync(HttpContent content, int status, string path, CancellationToken token)
    {
        var length = content.Headers.ContentLength;
        if (length > maxBytes) return TooLarge(status);
        var partPath = path + ".part";
        var isComplete = false;
        try
        {
            await using var stream = await content.ReadAsStreamAsync(token);
            await using (var file = OpenPart(path, partPath))
            {
                if (!await CopyAsync(stream, file, length, maxBytes, token)) return TooLarge(status);
            }
            MoveInPlace(partPath, path);
            isComplete = true;
            return new WebAnswer(WebRequestResult.Success, status, [], null);
        }
        catch (WriteFailure failure)
        {
            return new WebAnswer(WebRequestResult.FileError, status, [], "Cannot write " + path + ": " + failure.Message);
        }
        finally
        {
            if (!isComplete) TryDelete(partPath);
        }
    }

    private static void MoveInPlace(string partPath, string path)
    {
        try
        {
            File.Move(partPath, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new WriteFailure(exception);
        }
    }

    private static FileStream OpenPart(string path, string partPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Unbuffered: each chunk goes to the file as it arrives, in the chunk's own size.
            return new FileStream(partPath, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new WriteFailure(exception);
        }
    }

    private WebAnswer TooLarge(int status) =>
        new(WebRequestResult.TooLarge, status, [], "The answer is larger than the limit of " + maxBytes + " bytes set for this request");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the target file itself was not touched.
        }
    }

    private static string StatusLine(HttpResponseMessage answer)
    {
        var line = "HTTP/" + answer.Version + " " + (int)answer.StatusCode;
        return string.IsNullOrEmpty(answer.ReasonPhrase) ? line : line + " " + answer.ReasonPhrase;
    }

    private sealed class WriteFailure(Exception inner) : Exception(inner.Message, inner);
}
