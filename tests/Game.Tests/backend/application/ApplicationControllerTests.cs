/*
 * Checks how the current application is found, switched, dropped, updated and created, and what
 * each step leaves in the cache, the packaged folder and the static Application. A test prepares
 * the backend's answers, calls ApplicationController, settles the promise through the world and
 * then compares the result with the requests received and the raw stored text. Tests that ask the
 * back office open the member sessions first. The packaged record has the slug "quillo" and
 * version 1.0.0, so other values in an assertion show that a different source was used.
 */
using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Applications;

public sealed class ApplicationControllerTests : IDisposable
{
    /// <summary>
    /// Its values differ from the packaged record's, so a test can tell which one is in use. The
    /// password is there to show that it reaches memory but not the store.
    /// </summary>
    private const string OtherApplication = "{\"status\":1,\"data\":{\"application\":{\"name\":\"Other\",\"slug\":\"other\",\"versionNumber\":\"3.1.4\",\"keystorePass\":\"hunter2\",\"liveOps\":{\"speed\":3}}}}";

    /// <summary>
    /// xUnit creates the class anew for every test, so each starts with its own world and no
    /// selection, and Dispose runs after each.
    /// </summary>
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_first_run_selects_the_packaged_application_once_for_every_caller()
    {
        var first = ApplicationController.GetSelectedApplication(false);
        // Called while the first selection may still be running, and with another argument: both
        // callers must receive the very same promise.
        var second = ApplicationController.GetSelectedApplication(true);

        var application = world.Resolution(first);

        Assert.Same(first, second);
        Assert.Same(application, ApplicationController.Application);
        Assert.Equal(("Quillo", "quillo", "1.0.0"), (application.Name, application.Slug, application.VersionNumber));
        Assert.True(application.ModulesConfig.ContainsKey("achievements"));
        // The packaged record is enough for a first run, so no request goes out.
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_valid_cached_record_is_selected_before_the_packaged_one()
    {
        DataCache.CacheOne(ApplicationController.CACHE_KEY, new Application(JSON.Parse("{\"slug\":\"cached\"}")!.AsObject), 3, TIME_UNIT.Hours);

        var selection = ApplicationController.GetSelectedApplication(false);

        // Checked before any frame has run: a cached record must resolve at once. The slug then
        // shows that it won over the packaged "quillo".
        Assert.Equal(PromiseState.Resolved, selection.State);
        Assert.Equal("cached", world.Resolution(selection).Slug);
    }

    [Fact]
    public void Without_a_record_the_selection_fails_and_the_next_call_tries_again()
    {
        var packaged = Path.Combine(world.PackagedFolder, ApplicationController.FILE_PATH);
        var shipped = File.ReadAllText(packaged);
        // With an empty cache and no packaged file there is no source left to select from.
        File.Delete(packaged);

        Assert.Equal(ApplicationController.NoApplicationSelected, world.Rejection(ApplicationController.GetSelectedApplication(false)).Message);
        // Init resolves even though no application could be selected. The Then turns its result
        // into a Promise<bool>, which Resolution can wait for.
        world.Resolution(ApplicationController.Init(false).Then(() => Promise<bool>.Resolved(true)));

        File.WriteAllText(packaged, shipped);
        // Putting the file back is enough, which shows that the failed selection is not
        // remembered.
        Assert.Equal("quillo", world.Resolution(ApplicationController.GetSelectedApplication(false)).Slug);
    }

    [Fact]
    public void Selecting_another_application_asks_the_back_office_and_requests_then_use_its_slug()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/api/admin/application/get", OtherApplication);
        world.Backend.Answer("/other/shop/product/buy", "{\"status\":1}");
        // Selects the packaged application first, so that the next call really switches from one
        // to another.
        world.Resolution(ApplicationController.GetSelectedApplication(false));

        var selected = world.Resolution(ApplicationController.SelectApplication("other"));

        Assert.Equal(("other", "hunter2"), (selected.Slug, selected.KeyStorePass));
        Assert.Same(selected, ApplicationController.Application);
        Assert.Equal("other", world.Backend.At("/api/admin/application/get").Single().Field("appSlug"));
        // Asking again gives the switched application and does not fall back to the packaged one.
        Assert.Equal("other", world.Resolution(ApplicationController.GetSelectedApplication(false)).Slug);
        // LiveOps reads the selected record: 3 comes from OtherApplication, while the fallback
        // would be 0.
        Assert.Equal(3, world.Resolution(LiveOps.GetInt("speed", 0)));
        world.Resolution(RequestHandler.Post("/shop/product/buy"));
        // The request was posted without a slug, yet arrives under /other and carries the version
        // of the selected record.
        Assert.Equal("3.1.4", world.Backend.At("/other/shop/product/buy").Single().Field("app_version"));
        // The cached record holds everything but the keystore password.
        Assert.Contains("\"slug\":\"other\"", world.Stored(ApplicationController.CACHE_KEY));
        Assert.DoesNotContain("hunter2", world.Stored(ApplicationController.CACHE_KEY));
    }

    [Fact]
    public void Deselecting_forgets_the_selection_and_the_cached_catalogues_but_keeps_the_installed_packaged_record()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/api/admin/application/get", OtherApplication);
        world.Resolution(ApplicationController.SelectApplication("other"));
        DataCache.CacheJSONArray(ShopSDK.CACHE_KEY, new JSONArray(), 3, TIME_UNIT.Hours);
        DataCache.CacheJSONArray(ShopSDK.ADMIN_CACHE_KEY, new JSONArray(), 3, TIME_UNIT.Hours);
        // Stands for an installed catalogue file, which must outlive the cached copies under the
        // two keys above.
        world.WritePackaged(ShopSDK.FILE_PATH, "[{}]");

        ApplicationController.DeselectApplication();
        world.RunFrames(2);

        Assert.Null(ApplicationController.Application);
        Assert.Null(world.Stored(ApplicationController.CACHE_KEY));
        Assert.Null(world.Stored(ShopSDK.CACHE_KEY));
        Assert.Null(world.Stored(ShopSDK.ADMIN_CACHE_KEY));
        Assert.True(File.Exists(Path.Combine(world.PackagedFolder, ApplicationController.FILE_PATH)));
        Assert.True(File.Exists(Path.Combine(world.PackagedFolder, ShopSDK.FILE_PATH)));
        // The packaged record is still there, so a new selection finds it again.
        Assert.Equal("quillo", world.Resolution(ApplicationController.GetSelectedApplication(false)).Slug);
    }

    [Fact]
    public void An_update_sends_the_record_to_the_back_office_and_keeps_the_answer_for_good()
    {
        world.OpenMemberSessions();
        // Fetching the record is refused, so the update has to work from the packaged one; that is
        // why version 1.0.0 is sent below.
        world.Backend.Answer("/api/admin/application/get", "{\"status\":0,\"errors\":[{\"code\":503,\"message\":\"not yours\"}]}");
        // Echoes the name and password it was sent but raises the version to 1.0.1, so the
        // assertions can tell the answer's values from the request's.
        world.Backend.Answer("/quillo/admin/application/update", request =>
            "{\"status\":1,\"data\":{\"application\":{\"name\":\"" + request.Field("name") + "\",\"slug\":\"quillo\",\"versionNumber\":\"1.0.1\",\"keystorePass\":\"" + request.Field("keystorePass") + "\"}}}");

        var updated = world.Resolution(ApplicationController.UpdateApplication(JSON.Parse("{\"name\":\"Quillo Deluxe\",\"keystorePass\":\"hunter2\",\"iosAppId\":\"55\"}")!.AsObject!, null));

        var sent = world.Backend.At("/quillo/admin/application/update").Single();
        Assert.DoesNotContain("iosAppId", sent.Fields.Keys);
        Assert.Equal(("Quillo Deluxe", "1.0.0", "hunter2"), (sent.Field("name"), sent.Field("versionNumber"), sent.Field("keystorePass")));
        Assert.Same(ApplicationController.Application, updated);
        // The value 55 was neither sent nor answered: it is taken from the caller's changes and
        // kept on the client's side.
        Assert.Equal(("Quillo Deluxe", "1.0.1", "hunter2", "55"), (updated.Name, updated.VersionNumber, updated.KeyStorePass, updated.iOSAppId));
        // 400 days are 34,560,000,000 ms, more than an int holds, hence the long literal. The
        // record must still be readable that much later.
        world.AdvanceWallClock(400L * 24 * 3_600_000);
        Assert.Equal("Quillo Deluxe", DataCache.GetOne<Application>(ApplicationController.CACHE_KEY)!.Name);
        Assert.DoesNotContain("hunter2", world.Stored(ApplicationController.CACHE_KEY));
    }

    [Fact]
    public void Creating_an_application_asks_both_servers_and_selects_the_production_answer()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/api/admin/application/create", "{\"status\":1,\"data\":{\"appSlug\":\"other\"}}");
        world.Backend.Answer("/api/admin/application/get", OtherApplication);

        var created = world.Resolution(ApplicationController.Create("org", "Other", "other"));

        Assert.Equal("other", created.Slug);
        var asked = world.Backend.At("/api/admin/application/create").ToList();
        // Both environments point at the one fake host, so the two servers' requests are counted
        // under the same path.
        Assert.Equal(2, asked.Count);
        Assert.All(asked, request => Assert.Equal(("org", "Other", "other"), (request.Field("orgSlug"), request.Field("name"), request.Field("appSlug"))));
    }

    [Fact]
    public void The_shipped_record_holds_the_achievements_module_and_no_keystore_password()
    {
        // Reads the shipped text itself; the file is an array whose first element is the record.
        var shipped = JSON.Parse(Foundation.Cache.CacheTestWorld.Shipped(ApplicationController.FILE_PATH))!;

        Assert.True(shipped[0]["modules"].AsObject!.Has("achievements"));
        Assert.DoesNotContain("keystorePass", shipped.ToString());
        Assert.Equal(WorkspaceSettings.ENVIRONMENT.PRODUCTION, WorkspaceSettings.GetEnvironment());
    }
}
