namespace Tolvar.Tools.Facebook;

// The social SDK's answer to a graph query: the decoded members (none when it did not answer a
// document) and the raw text it received.
public sealed class SocialGraphResult(bool cancelled, string? error, IReadOnlyDictionary<string, string>? resultDictionary, string? rawResult)
{
    public bool Cancelled { get; } = cancelled;

    public string? Error { get; } = error;

    public IReadOnlyDictionary<string, string>? ResultDictionary { get; } = resultDictionary;

    public string? RawResult { get; } = rawResult;
}
