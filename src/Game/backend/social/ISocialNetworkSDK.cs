namespace Tolvar.Tools.Facebook;

// What the wrapper calls of the social network's own SDK, by role.
public interface ISocialNetworkSDK
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    // initComplete runs once the SDK has tried to start; hideGame(false) when its own screens cover
    // the game, hideGame(true) when they give it back.
    void Init(Action initComplete, Action<bool> hideGame);

    // Reports the app's start to the social network.
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    // A graph GET query of path (with its query part) and extra parameters.
    void GraphGet(string path, IReadOnlyDictionary<string, string> parameters, Action<SocialGraphResult> callback);
}
