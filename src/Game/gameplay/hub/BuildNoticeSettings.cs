using Tolvar.Tools.Singletons;

// Where the developer build notice goes. The chat service's access token is a secret: it is read
// from the environment variable named here and never stored with the game.
public sealed class BuildNoticeSettings : ScriptableSingleton<BuildNoticeSettings>
{
    public string apiHost = "https://slack.com";
    public string apkChannelId = "";
    public string iconUrl = "";
    public string tokenVariable = "QUILLO_SLACK_TOKEN";

    public string? Token => Environment.GetEnvironmentVariable(tokenVariable) is { Length: > 0 } token ? token : null;
}
