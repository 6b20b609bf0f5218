/*
 * Composes one chat message about the running app version and posts it through WebRequest.
 * PostOnSlack checks that there is a platform to announce and a token to post with, builds the
 * text, and starts the request without waiting for it. The answer or the error ends up only in the
 * log, so a caller learns nothing of the outcome.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Device;
using Tolvar.Tools.Json;
using Tolvar.Tools.Web;

// The developer notice that a new build is ready for testing, posted to the team's chat.
public sealed partial class GameManager
{
    private const string PostMessagePath = "/api/chat.postMessage";
    private const int NoticeTimeout = 5000;
    private const string ProductName = "Quillo";

    public void PostOnSlack(bool pingChannel = false, string botName = "Quillo Bot", string? imgURL = null, string channel = "general", bool apk = true, bool testflight = true, string toTest = "Tout !")
    {
        if (!apk && !testflight)
        {
            EngineLog.Warning("No version to test = no post on slack :D");
            return;
        }
        var settings = BuildNoticeSettings.Instance;
        if (settings.Token is not { } token)
        {
            EngineLog.Error($"No build notice posted: the chat token is not set (environment variable {settings.tokenVariable})");
            return;
        }
        // The <!channel> mark notifies the channel's members, and <#id|apk> below becomes a link
        // to the channel with that id.
        var text = (pingChannel ? "<!channel> " : "") + "Nouvelle version de " + ProductName + " (v" + AppInfo.Version + ") disponible sur:\n\n";
        if (apk) text += "> - Android: APK disponible sur <#" + settings.apkChannelId + "|apk> !\n";
        if (testflight) text += "> - iOS: Testflight disponible !\n";
        text += "\nChoses à tester:\n> " + toTest;
        // "general" becomes "#general", while a name that already has its # is kept.
        if (!channel.StartsWith('#')) channel = "#" + channel;
        var message = new JSONObject();
        message.Add("username", botName);
        message.Add("icon_url", imgURL ?? settings.iconUrl);
        message.Add("text", text);
        message.Add("channel", channel);
        message.Add("token", token);
        WebRequest.PostRequest(settings.apiHost + PostMessagePath, message, NoticeTimeout)
            .Then(answer => EngineLog.Warning("Message sent to slack: " + answer))
            .Catch(error => EngineLog.Error(error.ToString()))
            .Done();
    }
}
