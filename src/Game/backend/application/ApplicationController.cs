using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Nimbrel;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Web;

namespace Tolvar.Services.Applications;

// Holds the selected application for the process. The selection comes from the cache or, on a first
// run, from the packaged "application.json"; every backend request waits for it and uses its slug.
public static class ApplicationController
{
    public const string FILE_PATH = "application.json";
    public const string CACHE_KEY = "APPLICATION";
    public const string NoApplicationSelected = "No application was selected";

    private const string GetRoute = "/application/get";
    private const string AdminGetRoute = "/admin/application/get";
    private const string UpdateRoute = "/admin/application/update";
    private const string CreateRoute = "/admin/application/create";
    private const string DataKey = "application";

    private static Promise<Application>? _initPromise;

    public static Application? Application { get; private set; }

    // Resolves once a selection has been tried, whether it worked or not.
    public static Promise Init(bool isAdmin = true)
    {
        if (Application is not null) return Promise.Resolved();
        var done = new Promise();
        GetSelectedApplication(isAdmin).Then(_ => done.Resolve()).Catch(_ => done.Resolve());
        return done;
    }

    // One shared promise, so concurrent callers read the cache and the packaged file once; the first
    // caller's isAdmin decides. A failed selection is forgotten, so the next call tries again.
    public static Promise<Application> GetSelectedApplication(bool isAdmin = true)
    {
        if (_initPromise is not null) return _initPromise;
        Application = DataCache.GetOne<Application>(CACHE_KEY);
        if (Application is not null)
        {
            _initPromise = Promise<Application>.Resolved(Application);
            return _initPromise;
        }
        var selection = new Promise<Application>();
        _initPromise = selection;
        PackagedFiles.GetObject(FILE_PATH)
            .Then(json =>
            {
                Application = new Application(json);
                return isAdmin ? GetOne(Application.Slug, true, false).Then(NotNone) : Promise<Application>.Resolved(Application);
            })
            .Then(selection.Resolve)
            .Catch(_ =>
            {
                if (_initPromise == selection) _initPromise = null;
                selection.Reject(new Exception(NoApplicationSelected));
            });
        return selection;
    }

    public static Promise<Application?> GetOne(string? appSlug, bool isAdmin = true, bool forceReset = false)
    {
        var parameters = new JSONObject();
        parameters.Add("appSlug", appSlug);
        return DataLoader.GetOne<Application>(isAdmin ? AdminGetRoute : GetRoute, DataKey, parameters, CACHE_KEY, false,
            FILE_PATH, isAdmin, false, forceReset, true, null, 3, TIME_UNIT.Hours);
    }

    // The back office is asked for the application itself: neither the cached record nor the installed
    // game's packaged one can stand for another slug.
    public static Promise<Application> SelectApplication(string appSlug)
    {
        return GetOne(appSlug, true, true)
            .Then(NotNone)
            .Then(application =>
            {
                Application = application;
                _initPromise = Promise<Application>.Resolved(application);
                WorkspaceSettings.Get()
                    .Then(settings => BuildTeam.FindBuildTeam(settings.BuildTeamName)?.LoadApplication().Done())
                    .Done();
            });
    }

    public static Promise<Application> UpdateApplication(JSONObject data, FormFile? file)
    {
        return GetSelectedApplication(true)
            .Then(selected =>
            {
                // With the back office, the selection resolves with its fresh record while Application
                // keeps the one it started from; the update applies to Application.
                var application = Application ??= selected;
                application.Init(data);
                return DataLoader.GetOne<Application>(UpdateRoute, DataKey, ForBackOffice(application), null, true,
                    null, true, false, false, true, file, 3, TIME_UNIT.Hours);
            })
            .Then(NotNone)
            .Then(answer =>
            {
                var application = Application!;
                application.Init(WithKeyStorePass(answer.ToJSON(), answer.KeyStorePass));
                DataCache.CacheOne(CACHE_KEY, application, -1, TIME_UNIT.Milliseconds, false);
                PackagedFiles.SaveObject(FILE_PATH, application.ToJSON());
                return Promise<Application>.Resolved(application);
            });
    }

    // Forgets the selection and its cached record. The packaged file is the installed game's own
    // record, which the packaged files never delete, so the next selection can fall back on it.
    public static void DeselectApplication()
    {
        Application = null;
        _initPromise = null;
        DataCache.RemoveOne(CACHE_KEY);
        PackagedFiles.RemoveFile(FILE_PATH);
        ShopSDK.Reset();
    }

    public static Promise<Application> Create(string orgSlug, string appName, string? appSlug = null)
    {
        var parameters = new JSONObject();
        parameters.Add("orgSlug", orgSlug);
        parameters.Add("name", appName);
        parameters.Add("appSlug", appSlug);
        return RequestHandler.PostAsAdminForStageProd(CreateRoute, parameters, false, false)
            .Then(answers => SelectApplication(answers[WorkspaceSettings.ENVIRONMENT.PRODUCTION].Data?["appSlug"].Value ?? ""));
    }

    // What a new start of the process sees: nothing selected.
    internal static void ForgetForRestart()
    {
        Application = null;
        _initPromise = null;
    }

    private static Promise<Application> NotNone(Application? application) =>
        application is null ? Promise<Application>.Rejected(new Exception(NoApplicationSelected)) : Promise<Application>.Resolved(application);

    // The back office gets the record without its iOS id, and with the keystore password the record's
    // own JSON leaves out.
    private static JSONObject ForBackOffice(Application application)
    {
        var json = application.ToJSON();
        json.Remove("iosAppId");
        return WithKeyStorePass(json, application.KeyStorePass);
    }

    private static JSONObject WithKeyStorePass(JSONObject json, string password)
    {
        json.Add("keystorePass", password);
        return json;
    }
}
