namespace Quillo.Engine.Web;

// One request sent and answered off the main thread. It never throws: every failure becomes the answer.
internal sealed class WebExchange(HttpClient client, HttpRequestMessage request, string? filePath, TimeSpan timeout, WebOperation operation)
{
    private const int ChunkSize = 16 * 1024;

    public async Task<WebAnswer> RunAsync()
    {
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token);
            var status = (int)answer.StatusCode;
            var body = await ReadBodyAsync(answer.Content, timer.Token);
            if (status >= 400) return new WebAnswer(WebRequestResult.ProtocolError, status, body, StatusLine(answer));
            if (filePath is null) return new WebAnswer(WebRequestResult.Success, status, body, null);
            var fileError = WriteFile(filePath, body);
            return fileError is null
                ? new WebAnswer(WebRequestResult.Success, status, [], null)
                : new WebAnswer(WebRequestResult.FileError, status, [], fileError);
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

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var length = content.Headers.ContentLength;
        await using var stream = await content.ReadAsStreamAsync(token);
        using var body = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            body.Write(chunk, 0, read);
            if (length > 0) operation.ReportProgress(Math.Min(1f, (float)body.Length / length.Value));
        }
        return body.ToArray();
    }

    // Written beside the target and moved over it only when complete, so a failed download never
    // leaves a half-written file where a good one was.
    private static string? WriteFile(string path, byte[] body)
    {
        var partPath = path + ".part";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(partPath, body);
            File.Move(partPath, path, overwrite: true);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(partPath);
            return "Cannot write " + path + ": " + exception.Message;
        }
    }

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
}
