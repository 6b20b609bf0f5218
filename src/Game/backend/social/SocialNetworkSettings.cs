using Tolvar.Tools.Singletons;

namespace Tolvar.Tools.Facebook;

// What the local social network answers. With no application id it does not start; with no local
// profile every login ends without a user; a graph query answers only from graphAnswers (path with
// its query part -> JSON text). The shipped game configures only an application id, so that the
// stand-in starts and hears the app events; it has no local profile and no graph answers.
public class SocialNetworkSettings : ScriptableSingleton<SocialNetworkSettings>
{
    public string appId = "";
    public string localProfile = "";
    public string accessToken = "";
    public Dictionary<string, string> graphAnswers = new();
}
