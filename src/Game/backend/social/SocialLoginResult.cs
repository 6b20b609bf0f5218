namespace Tolvar.Tools.Facebook;

// The social SDK's answer to a login: the access token text of a logged-in user.
public sealed class SocialLoginResult(string? accessToken, bool cancelled, string? error)
{
    public string? AccessToken { get; } = accessToken;

    public bool Cancelled { get; } = cancelled;

    public string? Error { get; } = error;
}
