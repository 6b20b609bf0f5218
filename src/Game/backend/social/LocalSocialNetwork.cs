using Tolvar.Tools.Json;

namespace Tolvar.Tools.Facebook;

// The social network as this system has it: a local stand-in that never reaches a network. It starts
// when an application id is configured, logs in the configured local profile (or ends the login
// without a user, as a player without the social app sees) and answers graph queries from the
// configured answers, failing every other query with a clear error. Callbacks run at once.
public sealed class LocalSocialNetwork : ISocialNetworkSDK
{
    public const string NotInitialised = "The social network is not available on this device.";
    public const string NoAnswer = "The social network cannot be reached from this device.";

    private readonly SocialNetworkSettings settings;
    private Action<bool>? hideGame;

    public LocalSocialNetwork(SocialNetworkSettings settings)
    {
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; private set; }

    public int InitCount { get; private set; }

    public int ActivationCount { get; private set; }

    public IReadOnlyList<string> LastPermissions { get; private set; } = [];

    public List<(string Path, IReadOnlyDictionary<string, string> Parameters)> Queries { get; } = [];

    public void Init(Action initComplete, Action<bool> hideGame)
    {
        InitCount++;
        this.hideGame = hideGame;
        IsInitialized = settings.appId.Length > 0;
        initComplete();
    }

    public void ActivateApp() => ActivationCount++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        LastPermissions = permissions;
        IsLoggedIn = IsInitialized && ParseObject(settings.localProfile) is not null;
        callback(IsLoggedIn
            ? new SocialLoginResult(settings.accessToken, false, null)
            : new SocialLoginResult(null, true, IsInitialized ? null : NotInitialised));
    }

    public void LogOut() => IsLoggedIn = false;

    public void GraphGet(string path, IReadOnlyDictionary<string, string> parameters, Action<SocialGraphResult> callback)
    {
        Queries.Add((path, parameters));
        if (!IsInitialized)
        {
            callback(new SocialGraphResult(false, NotInitialised, null, null));
            return;
        }
        var raw = AnswerTo(path);
        if (ParseObject(raw) is not { } answer)
        {
            callback(new SocialGraphResult(false, NoAnswer, null, raw));
            return;
        }
        var members = new Dictionary<string, string>();
        foreach (var (key, value) in answer) members[key] = value.Value;
        callback(new SocialGraphResult(false, null, members, raw));
    }

    // The social network's own screens cover the game, then give it back.
    public void ShowOwnScreen(bool isGameShown) => hideGame?.Invoke(isGameShown);

    // A configured text that is not a JSON object counts as no answer.
    private static JSONObject? ParseObject(string? text)
    {
        try
        {
            return JSON.Parse(text) as JSONObject;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // The profile query is answered by the local profile itself.
    private string? AnswerTo(string path)
    {
        if (settings.graphAnswers.TryGetValue(path, out var raw)) return raw;
        return IsLoggedIn && path.StartsWith("me?", StringComparison.Ordinal) ? settings.localProfile : null;
    }
}
