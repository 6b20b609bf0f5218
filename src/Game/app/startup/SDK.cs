using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Web;

namespace Tolvar;

// The SDK's entry. It owns the one start-up chain every backend-facing service waits on (application
// record, login with an anonymous account as fallback, own profile, offline pool), and the game's
// service start-up beside it. The chain is shared while it is pending or has succeeded; a failed one
// is built again by the next caller, so every later caller that needs the login retries it. A caller
// that needs the login never gets a chain that did not try it (one built for a public request).
public static class SDK
{
    public const string AchievementsModule = "achievements";

    // The team every anonymous account is made in.
    private const string AnonymousTeam = "bexo";
    private const int PingTimeout = 5000;

    private static readonly ERROR_STATUS[] unknownPlayer = [ERROR_STATUS.USER_NOT_FOUND, ERROR_STATUS.WRONG_TOKEN, ERROR_STATUS.NOT_LOGGED_IN];

    private static Promise<LoginResponse>? _initPromise;
    private static bool hasFailed;
    // Whether the current chain tries the login.
    private static bool triesLogin;

    // The request handler and the account service reach the chain only through the hook; the process
    // fills it before the first scene component runs.
    public static void FillStartupHook() => SDKStartupHook.Fill(Init, ClearCache);

    public static Promise<LoginResponse> Init(bool autoCreateAccount = true, bool isAdmin = false, bool isSDKInit = false)
    {
        // A call from inside the chain must not wait for the chain it is part of.
        if (isSDKInit) return Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse);
        if (_initPromise is not null && !hasFailed)
        {
            if (!autoCreateAccount) return Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse);
            if (triesLogin) return _initPromise;
        }
        hasFailed = false;
        triesLogin = autoCreateAccount;
        var applicationLoaded = Promise.All(ApplicationController.Init(isAdmin))
            .Then(() => Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse));
        var chain = applicationLoaded;
        if (autoCreateAccount)
        {
            // Callers that arrive while the login runs get the application step, not a second login.
            _initPromise = applicationLoaded;
            chain = applicationLoaded.Then(_ => Login());
        }
        _initPromise = chain;
        chain.Catch(error =>
        {
            KerrowLog.Log(error.Message);
            // A chain that was replaced (a login built over a pending chain without it) fails nobody.
            if (ReferenceEquals(_initPromise, chain)) hasFailed = true;
        });
        return _initPromise;
    }

    // The login chain runs beside the services, which need only the application record; the services
    // start whether or not the login works.
    public static Promise<bool> InitServices()
    {
        Init(true, false, false).Catch(error =>
        {
            KerrowLog.Log("Failed to init the SDK with account creation");
            KerrowLog.LogError(error);
        });
        return Init(false, false, false)
            .Catch(error =>
            {
                KerrowLog.Log("Failed to init the SDK without account creation", error.Message);
                return LoginResponse.InvalidResponse;
            })
            .Then(_ => ApplicationController.GetSelectedApplication(false))
            .Then(application => application.ModulesConfig.ContainsKey(AchievementsModule)
                ? AchievementsController.Init().Then(catalogue => Promise<AchievementsCatalogue?>.Resolved(catalogue))
                : Promise<AchievementsCatalogue?>.Resolved(null))
            .Then(_ => ShopController.Init())
            .Then(_ => ShopController.LoadStartingInventory())
            .Then(_ => LiveOps.GetAll())
            .Then(_ => Promise<bool>.Resolved(true));
    }

    // An empty form to the backend's root address.
    public static Promise<JSONNode?> Ping() =>
        WorkspaceSettings.Get().Then(settings => WebRequest.PostRequest(settings.GetUrl(), new JSONObject(), PingTimeout, null));

    public static void ClearCache() => Session.Instance.Save();

    // What a new start of the process sees: no chain yet.
    internal static void ForgetForRestart()
    {
        _initPromise = null;
        hasFailed = false;
        triesLogin = false;
    }

    // A player the backend no longer knows gets an anonymous account; any other refusal fails the chain.
    private static Promise<LoginResponse> Login()
    {
        return Recover(Account.Authentify(), error => IsUnknownPlayer(error)
                ? Account.CreateAnonymous(AnonymousParameters()).Then(_ => Promise<APIResponse>.Resolved(new APIResponse()))
                : Promise<APIResponse>.Rejected(error))
            .Then(_ => Account.ReloadMyself(true))
            .Then(_ => DataLoader.FlushRequestsPool(true).Catch(error =>
            {
                KerrowLog.Log("Failed to flush the requests queue", error.Message);
                return false;
            }))
            .Then(_ => Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse));
    }

    internal static bool IsUnknownPlayer(Exception error) => error is TolvarError { Code: var code } && unknownPlayer.Contains(code);

    private static JSONObject AnonymousParameters()
    {
        var parameters = new JSONObject();
        parameters.Add("team", AnonymousTeam);
        return parameters;
    }

    private static Promise<T> Recover<T>(Promise<T> work, Func<Exception, Promise<T>> recover)
    {
        var recovered = new Promise<T>();
        work.Then(recovered.Resolve).Catch(error => recover(error).Then(recovered.Resolve).Catch(recovered.Reject));
        return recovered;
    }
}
