using System.Globalization;
using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.BackOffice;
using Tolvar.Services.DevTools.Language;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Web;

namespace Tolvar.Services.Backend;

// The one door to the game backend: every call is a form post to the server + "/" + the selected
// application's slug (or "api") + the route, with the caller's members and the common ones, answered
// by the envelope. A call waits for the SDK start-up, the workspace settings and the selected
// application first. Nothing is kept between calls.
public static class RequestHandler
{
    public const string ProdServerURL = "ProdServerURL";
    public const string RequestTimeout = "RequestTimeout";
    public const string AppSlug = "AppSlug";
    public const string VersionNumber = "VersionNumber";

    public const string NotLoggedIn = "You are not logged in.";
    public const string NotAnObject = "The backend's answer is not a JSON object.";
    public const string NoErrorEntry = "The backend reported a failure without any error.";

    private const string DefaultTimeout = "5000";
    private const string DefaultSlug = "api";
    private const string SignedRouteMark = "signed";
    private const string PublicRouteMark = "public";

    private static readonly WorkspaceSettings.ENVIRONMENT[] stageAndProduction =
        [WorkspaceSettings.ENVIRONMENT.PRODUCTION, WorkspaceSettings.ENVIRONMENT.STAGE];

    // A player request. Routes containing "public", and calls that do not need the SDK, do not wait for the login.
    public static Promise<APIResponse> Post(string route, JSONObject? parameters = null, bool needSDKInitialized = true, FormFile? file = null)
    {
        var promise = new Promise<APIResponse>();
        var autoCreateAccount = needSDKInitialized && !route.Contains(PublicRouteMark);
        Init(autoCreateAccount, false, true, null)
            .Then(map =>
            {
                var fields = CopyOf(parameters);
                if (route.Contains(SignedRouteMark)) Sign(fields);
                AddParameters(fields, map.GetValueOrDefault(VersionNumber));
                Send(GetURL(route, map.GetValueOrDefault(ProdServerURL), map.GetValueOrDefault(AppSlug)), fields, map, file, promise, false);
            })
            .Catch(promise.Reject);
        return promise;
    }

    // A back-office request, made as the environment's member; refused before anything is sent when
    // no member is logged in, unless the call needs no credentials.
    public static Promise<APIResponse> PostAsAdmin(string route, JSONObject? parameters = null, bool useAppSlug = true, bool noCredentials = false, FormFile? file = null, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        if (!noCredentials && !MemberController.IsSessionOpen(environment))
        {
            MemberController.LogOut();
            KerrowLog.Log(KerrowLog.LogSource.Web, NotLoggedIn);
            return Promise<APIResponse>.Rejected(new TolvarError(ERROR_STATUS.NOT_LOGGED_IN, NotLoggedIn));
        }
        var promise = new Promise<APIResponse>();
        Init(false, true, useAppSlug, environment)
            .Then(map =>
            {
                var fields = AddAdminParameters(CopyOf(parameters), environment);
                Send(GetURL(route, map.GetValueOrDefault(ProdServerURL), map.GetValueOrDefault(AppSlug)), fields, map, file, promise, true);
            })
            .Catch(promise.Reject);
        return promise;
    }

    // The same back-office request to the PRODUCTION and the STAGE server; the answers are filed as
    // they arrive, and either failure fails the call.
    public static Promise<Dictionary<WorkspaceSettings.ENVIRONMENT, APIResponse>> PostAsAdminForStageProd(string route, JSONObject? parameters = null, bool useAppSlug = true, bool noCredentials = false, FormFile? file = null)
    {
        var promise = new Promise<Dictionary<WorkspaceSettings.ENVIRONMENT, APIResponse>>();
        var answers = new Dictionary<WorkspaceSettings.ENVIRONMENT, APIResponse>();
        foreach (var environment in stageAndProduction)
        {
            PostAsAdmin(route, parameters, useAppSlug, noCredentials, file, environment)
                .Then(answer =>
                {
                    answers[environment] = answer;
                    if (answers.Count == stageAndProduction.Length) promise.Resolve(answers);
                })
                .Catch(error =>
                {
                    if (promise.State == PromiseState.Pending) promise.Reject(error);
                });
        }
        return promise;
    }

    // Waits for the SDK start-up, the workspace settings and (with useAppSlug) the selected application,
    // and answers what the post needs of them.
    public static Promise<Dictionary<string, string>> Init(bool autoCreateAccount, bool isAdmin = false, bool useAppSlug = true, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var map = new Dictionary<string, string>();
        return SDKStartupHook.Init(autoCreateAccount, isAdmin, false)
            .Then(_ => WorkspaceSettings.Get())
            .Then(settings =>
            {
                map[ProdServerURL] = settings.GetUrl(environment);
                map[RequestTimeout] = settings.RequestTimeout.ToString(CultureInfo.InvariantCulture);
                if (!useAppSlug) return Promise<Application?>.Resolved(null);
                return ApplicationController.GetSelectedApplication(isAdmin).Then(application => Promise<Application?>.Resolved(application));
            })
            .Then(application =>
            {
                if (application?.Slug is { } slug) map[AppSlug] = slug;
                if (application?.VersionNumber is { } version) map[VersionNumber] = version;
                return Promise<Dictionary<string, string>>.Resolved(map);
            });
    }

    // Success resolves; otherwise the first backend error rejects, and 601 first closes the session
    // (the player's, or the members' for a back-office request).
    public static void ResolvePromise(JSONNode? answer, Promise<APIResponse> promise, bool isAdmin = false)
    {
        if (answer is not JSONObject json)
        {
            promise.Reject(new Exception(NotAnObject));
            return;
        }
        var response = new APIResponse(json);
        if (response.IsSuccess)
        {
            promise.Resolve(response);
            return;
        }
        if (response.Errors.Count == 0)
        {
            promise.Reject(new Exception(NoErrorEntry));
            return;
        }
        var error = response.Errors[0];
        if (error.Code == ERROR_STATUS.WRONG_TOKEN)
        {
            if (isAdmin) MemberController.LogOut();
            else Session.Instance.Close();
        }
        promise.Reject(error);
    }

    public static string GetURL(string route, string? server, string? appSlug = null) => server + "/" + (appSlug ?? DefaultSlug) + route;

    // The player's common members; an absent value is left out.
    public static JSONObject AddParameters(JSONObject parameters, string? versionNumber)
    {
        var session = Session.Instance;
        parameters.Add("deviceId", session.DeviceId);
        parameters.Add("app_version", versionNumber);
        parameters.Add("language", LanguageConverter.GetFromDictionnary(false));
        parameters.Add("device", "android");
        if (session.Id is not null) parameters.Add("id", session.Id);
        if (session.Token is not null) parameters.Add("token", session.Token);
        return parameters;
    }

    // The back-office member's common members; no environment means the build's own (PRODUCTION).
    public static JSONObject AddAdminParameters(JSONObject parameters, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var member = environment ?? WorkspaceSettings.GetEnvironment();
        var session = MemberController.SESSIONS[member];
        parameters.Add("device", "editor");
        parameters.Add("deviceId", session.DeviceId);
        if (!MemberController.IsSessionOpen(member)) return parameters;
        parameters.Add("id", session.Id);
        parameters.Add("token", session.Token);
        return parameters;
    }

    // "signature" encrypts the time stamp's digits followed by the user id, under the same time stamp.
    private static void Sign(JSONObject fields)
    {
        var timestamp = DataCache.GetTimeStamp();
        var text = ((long)timestamp).ToString(CultureInfo.InvariantCulture) + Session.Instance.Id;
        fields["signature"] = Encryption.Encrypt(text, timestamp);
        fields["timestamp"] = new JSONNumber(timestamp);
    }

    private static void Send(string url, JSONObject fields, Dictionary<string, string> map, FormFile? file, Promise<APIResponse> promise, bool isAdmin)
    {
        // The time-out goes unchanged to the web layer, which counts it in seconds.
        var timeout = int.Parse(map.GetValueOrDefault(RequestTimeout, DefaultTimeout), CultureInfo.InvariantCulture);
        WebRequest.PostRequest(url, fields, timeout, file)
            .Then(answer => ResolvePromise(answer, promise, isAdmin))
            .Catch(error =>
            {
                if (promise.State == PromiseState.Pending) promise.Reject(error);
            });
    }

    // The common members go into a copy, so the caller's object (which the offline pool may keep)
    // never holds a session's id, token or signature.
    private static JSONObject CopyOf(JSONObject? parameters)
    {
        var copy = new JSONObject();
        if (parameters is null) return copy;
        foreach (var (key, value) in parameters) copy[key] = value;
        return copy;
    }
}
