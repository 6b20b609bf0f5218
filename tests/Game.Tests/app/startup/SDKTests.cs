/*
 * Drives SDK.Init and SDK.InitServices over a ShopWorld whose packaged files the constructor
 * writes. The Init tests check which callers share a promise: a pending login chain is shared by
 * those who need the login, a rejected one is replaced, and callers who do not need it are never
 * held up by it. The InitServices tests check that achievements, shop and live ops start from the
 * packaged files while the login fails. The chain and the hook are static, so both the constructor
 * and Dispose reset them.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Metagame;
using Tolvar;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.App.Startup;

// The start-up chain over the device's own data: the login always fails offline and is tried again by
// the next caller that needs it, while the services start from the cache and the packaged files.
public sealed class SDKTests : IDisposable
{
    /// <summary>
    /// Neither skin has a quantity of its own; only the pack "starter" grants one "basic". The
    /// quantity of 1 checked below therefore comes from the starting pack.
    /// </summary>
    private const string Shop = "{\"skins\":{\"category_id\":\"skins\",\"multiOwnership\":false,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\"},{\"category_id\":\"skins\",\"product_id\":\"ninja\"}]},"
        + "\"product_packs\":{\"category_id\":\"product_packs\",\"products\":[{\"category_id\":\"product_packs\",\"product_id\":\"starter\",\"content\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":1}]}]}}";

    private const string Achievements = "[{\"levels\":{\"name\":\"Levels\",\"thresholds\":[{\"value\":3,"
        + "\"prize\":{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1}}]}}]";

    private readonly ShopWorld world = new();

    public SDKTests()
    {
        // The old chain goes before the hook is filled, and the files below are written before a
        // test calls Init, which reads the application record.
        SDK.ForgetForRestart();
        SDK.FillStartupHook();
        world.PackCatalogue(Shop);
        world.WritePackaged(AchievementsCatalogue.FILE_PATH, Achievements);
        PackApplication("\"achievements\":{},");
        KerrowLog.consoleTagEnablerObject.EnableTag(KerrowLog.LogSource.Kerrow, true);
    }

    public void Dispose()
    {
        SDK.ForgetForRestart();
        SDKStartupHook.Empty();
        world.Dispose();
    }

    /// <summary>
    /// The modules text is spliced in front of "shop", so it must be empty or end with a comma to
    /// keep the JSON valid.
    /// </summary>
    private void PackApplication(string modules) =>
        world.PackApplication("{\"slug\":\"quillo\",\"modules\":{" + modules + "\"shop\":{\"starting_inventory\":\"starter\"}},\"liveOps\":{\"speed\":2}}");

    private IEnumerable<string> Logged() => world.Logged(LogLevel.Log);

    private static bool IsLoginFailure(string line) => line.EndsWith("Failed to init the SDK with account creation", StringComparison.Ordinal);

    [Fact]
    public void A_call_from_inside_the_chain_resolves_at_once_and_starts_nothing()
    {
        // The third argument marks a call made from inside the chain. Such a call must not wait
        // for the chain it is part of, so it gets a resolved promise.
        var inside = SDK.Init(true, false, true);

        Assert.Equal(PromiseState.Resolved, inside.State);
        Assert.Same(LoginResponse.ValidResponse, world.Resolution(inside));
        world.RunFrames(3);
        // The application record is loaded by a chain, so its absence after three frames shows
        // that none was started.
        Assert.Null(ApplicationController.Application);
    }

    [Fact]
    public void While_the_login_runs_callers_needing_it_share_the_chain_and_the_others_go_on_at_once()
    {
        var login = SDK.Init();
        Assert.Equal(PromiseState.Pending, login.State);

        Assert.Same(login, SDK.Init(true));
        Assert.Same(login, SDKStartupHook.Init(true, false, false));
        // A caller without need of the login gets a resolved promise of its own; the login chain
        // stays pending, as the last line checks.
        var withoutLogin = SDK.Init(false);

        Assert.Equal(PromiseState.Resolved, withoutLogin.State);
        Assert.Same(LoginResponse.ValidResponse, world.Resolution(withoutLogin));
        Assert.Equal(PromiseState.Pending, login.State);
    }

    [Fact]
    public void Offline_the_login_fails_and_the_next_caller_builds_a_new_chain()
    {
        var first = SDK.Init(true);

        Assert.Equal(Tolvar.Services.Data.DataLoader.OfflineSelected, world.Rejection(first).Message);
        // The record was loaded even though the chain as a whole was rejected.
        Assert.NotNull(ApplicationController.Application);
        var retry = SDK.Init(true);
        Assert.NotSame(first, retry);
        world.Rejection(retry);
        var withoutLogin = SDK.Init(false);
        Assert.Same(LoginResponse.ValidResponse, world.Resolution(withoutLogin));
        var login = SDK.Init(true);
        // The resolved promise of the call without login must not be handed to a caller that needs
        // the login, who would then take it as logged in.
        Assert.NotSame(withoutLogin, login);
        Assert.Equal(Tolvar.Services.Data.DataLoader.OfflineSelected, world.Rejection(login).Message);
    }

    [Fact]
    public void A_chain_without_login_waits_for_the_application_record_and_a_caller_needing_the_login_gets_a_chain_that_tries_it()
    {
        // With no chain running yet, a call without login has to load the application record
        // itself, so it is pending here, unlike the one made while a login runs.
        var chain = SDK.Init(false);
        Assert.Equal(PromiseState.Pending, chain.State);
        var login = SDK.Init(true);
        Assert.NotSame(chain, login);
        // The second chain is shared while it is pending; once it is rejected, the last line gets
        // a new one.
        Assert.Same(login, SDK.Init(true));

        Assert.Same(LoginResponse.ValidResponse, world.Resolution(chain));
        Assert.Equal("quillo", ApplicationController.Application!.Slug);
        Assert.Equal(Tolvar.Services.Data.DataLoader.OfflineSelected, world.Rejection(login).Message);
        Assert.NotSame(login, SDK.Init(true));
    }

    [Theory]
    [InlineData(ERROR_STATUS.USER_NOT_FOUND, true)]
    [InlineData(ERROR_STATUS.WRONG_TOKEN, true)]
    [InlineData(ERROR_STATUS.NOT_LOGGED_IN, true)]
    [InlineData(ERROR_STATUS.FORBIDDEN_ACTION, false)]
    public void Only_a_player_the_backend_no_longer_knows_gets_an_anonymous_account(ERROR_STATUS code, bool isUnknown)
    {
        Assert.Equal(isUnknown, SDK.IsUnknownPlayer(new TolvarError(code, "refused")));
        // An offline failure is a plain exception and not a refusal by the backend, so it must not
        // cost the player their account.
        Assert.False(SDK.IsUnknownPlayer(new Exception(Tolvar.Services.Data.DataLoader.OfflineSelected)));
    }

    [Fact]
    public void Clearing_the_cache_through_the_hook_stores_the_session()
    {
        SDKStartupHook.ClearCache();
        world.RunFrames();

        Assert.NotNull(world.Stored(Session.CACHE_KEY));
    }

    [Fact]
    public void The_services_start_without_the_login_achievements_shop_starting_pack_and_live_ops()
    {
        var started = world.Resolution(SDK.InitServices());

        Assert.True(started);
        Assert.Contains(Logged(), IsLoginFailure);
        Assert.Equal(["levels"], AchievementsCatalogue.Instance!.Achievements.Keys);
        Assert.Equal(1, world.Resolution(ShopController.GetProduct("skins", "basic")).Quantity);
        // The packaged record gives speed 2; the fallback 0 would show that live ops had not
        // started.
        Assert.Equal(2, world.Resolution(LiveOps.GetInt("speed", 0)));
    }

    [Fact]
    public void Without_the_achievements_module_the_achievements_are_not_started_but_the_shop_is()
    {
        // Replaces the constructor's record, which lists the achievements module, before
        // InitServices reads it.
        PackApplication("");

        Assert.True(world.Resolution(SDK.InitServices()));

        Assert.Null(AchievementsCatalogue.Instance);
        Assert.Equal(1, world.Resolution(ShopController.GetProduct("skins", "basic")).Quantity);
    }

    [Fact]
    public void Without_an_application_record_the_services_fail_and_the_login_is_still_tried()
    {
        world.WritePackaged(ApplicationController.FILE_PATH, "not json");

        var error = world.Rejection(SDK.InitServices());

        Assert.Equal(ApplicationController.NoApplicationSelected, error.Message);
        // The services may fail before the login does, so a few more frames are run before its log
        // line is looked for.
        world.RunFrames(3);
        Assert.Contains(Logged(), IsLoginFailure);
        Assert.Null(AchievementsCatalogue.Instance);
    }

    [Fact]
    public void With_the_application_record_already_loaded_the_login_has_failed_before_the_services_start()
    {
        world.Resolution(ApplicationController.GetSelectedApplication(false));

        var started = SDK.InitServices();

        // No frame has run since InitServices was called: with the record in memory, the login
        // fails within the call itself.
        Assert.Contains(Logged(), IsLoginFailure);
        // The same failed chain answers both kinds of caller at once: resolved for one without
        // need of the login, rejected for one with it.
        Assert.Equal(PromiseState.Resolved, SDK.Init(false).State);
        Assert.Equal(PromiseState.Rejected, SDK.Init(true).State);
        Assert.True(world.Resolution(started));
    }
}
