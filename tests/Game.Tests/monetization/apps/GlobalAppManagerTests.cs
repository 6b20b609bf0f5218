/*
 * Drives GlobalAppManager and AppLineBehaviour against a CrossPromotionWorld whose server holds
 * canned replies. A test queues a hub reply with AnswerHub, then awaits the manager's promises
 * through world.Resolution or world.Rejection, and reads back what the server received. The row
 * tests skip the hub request: they build a CrossPromotionModel straight from the same JSON and
 * invoke the row's button. The manager's lists are static, so each test relies on the fresh world
 * made for it and disposed after it.
 */
using System.Text.Json.Nodes;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Monetization.CrossPromotion;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Services.MetaGame.HubApps;

namespace Quillo.Game.Tests.Monetization.Apps;

// The maker's apps asked of the backend (the tests' own, over loopback) and a hub row's tap.
public sealed class GlobalAppManagerTests : IDisposable
{
    private const string HubPath = "/quillo" + GlobalAppManager.HubRoute;

    private readonly CrossPromotionWorld world = new();

    /// <summary>
    /// The selected application is settled before the test body runs, so the hub calls start from a
    /// known running app.
    /// </summary>
    public GlobalAppManagerTests() => world.Resolution(ApplicationController.GetSelectedApplication(false));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The apps sit under data.applications beside a status of 1, the shape of a successful reply.
    /// A JsonObject can have only one parent, so pass newly made apps and not ones already used in
    /// another reply.
    /// </summary>
    private void AnswerHub(params JsonObject[] apps) =>
        world.Server.Answer(HubPath, new JsonObject { ["status"] = 1, ["data"] = new JsonObject { ["applications"] = new JsonArray(apps) } }.ToJsonString());

    private JsonObject App(string slug)
    {
        var app = world.App(slug, CROSSPROMOTION_FORMAT.HUB_FEATURE);
        app.Remove("cross_promotion_medias");
        return app;
    }

    [Fact]
    public void The_hub_is_asked_once_with_the_fixed_prefix_after_the_login_and_the_running_app_is_set_apart()
    {
        // One entry without its icon address is mixed in: four apps are answered, the broken one
        // is dropped, the running one goes to GetThisApp, and two remain in their order.
        var incomplete = App("broken");
        incomplete.Remove("icon_url");
        AnswerHub(App("pebble"), App("quillo"), incomplete, App("lantern"));

        var others = world.Resolution(GlobalAppManager.GetOtherApps("ignored"));
        var again = world.Resolution(GlobalAppManager.GetOtherApps());
        var self = world.Resolution(GlobalAppManager.GetThisApp());

        Assert.Equal(["pebble", "lantern"], others.Select(app => app.Slug));
        // Three calls share one result: the list is the same object, and the server saw a single
        // request.
        Assert.Same(others, again);
        Assert.Equal("quillo", self!.Slug);
        var request = Assert.Single(world.Server.At(HubPath));
        Assert.Equal("Pirnel", request.Field("prefix"));
        Assert.Equal([(true, false, false)], world.Backend.StartupCalls);
    }

    [Fact]
    public void A_failed_login_or_request_rejects_and_leaves_the_lists_as_they_were()
    {
        AnswerHub(App("pebble"));
        var kept = world.Resolution(GlobalAppManager.GetOtherApps());

        // A status of 0 makes the promise reject with the message of the reply's error.
        world.Server.Answer(HubPath, "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"not for you\"}]}");
        Assert.Equal("not for you", world.Rejection(GlobalAppManager.InitApps()).Message);
        // The hub would still answer "not for you", so getting "no login" shows that the login's
        // failure is the one reported.
        world.Backend.Startup = () => Promise<LoginResponse>.Rejected(new TolvarError(ERROR_STATUS.NOT_LOGGED_IN, "no login"));
        Assert.Equal("no login", world.Rejection(GlobalAppManager.InitApps()).Message);

        Assert.Same(kept, GlobalAppManager.apps);
        // The one successful reply held just pebble, so no running app was ever set apart.
        Assert.Null(GlobalAppManager.thisApp);
    }

    [Fact]
    public void A_row_tap_counts_the_click_and_opens_a_new_tracked_link_each_time()
    {
        var model = new CrossPromotionModel(Tolvar.Tools.Json.JSON.Parse(App("pebble").ToJsonString())!.AsObject, GlobalAppManager.HubFormat);
        // With the sprite already on the model the row can be tapped straight after Init, with no
        // frames run in between.
        model.AppIconSprite = Quillo.Engine.Drawing.Sprite.Create(new Quillo.Engine.Drawing.Texture(4, 4));
        var row = new SceneObject("Row").AddComponent<AppLineBehaviour>();
        row.Icon = row.SceneObject.AddComponent<UIImage>();
        row.button = row.SceneObject.AddComponent<Button>();

        row.Init(model);
        row.button.onClick.Invoke();
        row.button.onClick.Invoke();

        Assert.Same(model.AppIconSprite, row.Icon.Sprite);
        var opened = world.Logged(LogLevel.Log).Where(line => line.StartsWith("Web page opened: https://" + world.Server.Host + "/click/pebble?", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, opened.Count);
        Assert.NotEqual(opened[0], opened[1]);
        // The events are not there at once after the taps, so the world runs until both have
        // arrived.
        world.RunUntil(() => AnalyticsWorld.AppEvents().Count(call => call.Name == AppLineBehaviour.ClickedEvent) == 2);
        var clicked = AnalyticsWorld.AppEvents().First(call => call.Name == AppLineBehaviour.ClickedEvent);
        Assert.Equal(("App pebble", "hub_feature", 1f), (clicked.Parameter("APP_NAME").GetString(), clicked.Parameter("TYPE").GetString(), clicked.FloatValue));
    }

    [Fact]
    public void A_row_whose_icon_cannot_be_had_gets_no_tap()
    {
        var model = new CrossPromotionModel(Tolvar.Tools.Json.JSON.Parse(App("pebble").ToJsonString())!.AsObject, GlobalAppManager.HubFormat);
        var row = new SceneObject("Row").AddComponent<AppLineBehaviour>();
        row.button = row.SceneObject.AddComponent<Button>();

        row.Init(model);
        // Frames run before the tap, so a tap handler attached a little after Init would be caught
        // too.
        world.RunFrames(3);
        row.button.onClick.Invoke();

        Assert.DoesNotContain(world.Logged(LogLevel.Log), line => line.StartsWith("Web page opened", StringComparison.Ordinal));
        Assert.Null(model.AppIconSprite);
    }
}
