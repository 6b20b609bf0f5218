using System.Text;

namespace Quillo.Engine.Web;

// What a web request ended with: the server's answer, or why there was none.
public sealed class WebAnswer
{
    private string? text;

    internal WebAnswer(WebRequestResult result, int statusCode, byte[] bytes, string? error)
    {
        Result = result;
        StatusCode = statusCode;
        Bytes = bytes;
        Error = error;
    }

    public WebRequestResult Result { get; }

    public bool IsSuccess => Result == WebRequestResult.Success;

    // 0 when no answer came.
    public int StatusCode { get; }

    // The body; empty when there was none and for a download written to a file.
    public byte[] Bytes { get; }

    // The body read as UTF-8 text.
    public string Text => text ??= Decode(Bytes);

    // Null on success.
    public string? Error { get; }

    internal static WebAnswer Failed(WebRequestResult result, string error) => new(result, 0, [], error);

    private static string Decode(byte[] bytes)
    {
        var body = bytes.AsSpan();
        if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(body);
    }
}
