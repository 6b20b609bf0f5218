using Quillo.Engine.Async;
using Quillo.Engine.Time;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Singletons;

namespace Tolvar.Tools.Facebook;

// A thin layer over the social network's SDK: starts it once and reports the app's activation, logs
// the user in with the read permissions and answers the profile with the access token, logs out.
public class FbWraper : Singleton<FbWraper>
{
    public const string InitFailed = "Failed to Initialize the Facebook SDK";
    public const string UserCancelledLogin = "User cancelled login";
    public const string ProfileRoute = "me?fields=id, first_name, last_name, gender, email, birthday, location";

    public static readonly IReadOnlyList<string> ReadPermissions =
        ["public_profile", "email", "user_friends", "user_birthday", "user_location", "user_gender"];

    public Promise<JSONObject>? logInPromise;

    public FbWraper()
    {
        SocialNetwork = new LocalSocialNetwork(SocialNetworkSettings.Instance);
        SocialNetwork.Init(InitCallback, OnHideGame);
    }

    public static FbWraper? instance => _instance;

    public ISocialNetworkSDK SocialNetwork { get; }

    public static void Init() => _ = Instance;

    // Each login settles its own promise, so a caller whose login was overtaken by a later one still
    // gets its answer; logInPromise holds the latest.
    public Promise<JSONObject> LogIn()
    {
        var promise = new Promise<JSONObject>();
        logInPromise = promise;
        SocialNetwork.LogInWithReadPermissions(ReadPermissions, result => AuthCallback(result, promise));
        return promise;
    }

    public void Logout() => SocialNetwork.LogOut();

    // What a new start of the process sees: no wrapper, so the next use starts the SDK again.
    internal static void ForgetForRestart() => _instance = null;

    internal void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private void InitCallback()
    {
        if (SocialNetwork.IsInitialized) SocialNetwork.ActivateApp();
        else KerrowLog.Log(InitFailed);
    }

    private void AuthCallback(SocialLoginResult result, Promise<JSONObject> promise)
    {
        // A network that could not even try (none on this device) says why after the usual text.
        if (!SocialNetwork.IsLoggedIn)
        {
            promise.Reject(new Exception(string.IsNullOrEmpty(result.Error) ? UserCancelledLogin : UserCancelledLogin + ": " + result.Error));
            return;
        }
        var profileQuery = new FBDelegate(ProfileRoute);
        profileQuery.ResultPromise
            .Then(profile =>
            {
                profile.Add("access_token", result.AccessToken);
                promise.Resolve(profile);
            })
            .Catch(promise.Reject);
        profileQuery.StartCall();
    }
}
