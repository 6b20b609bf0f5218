/*
 * Checks where DataLoader takes its answer from: the cache, a packaged file or the backend, and
 * what it writes back to the cache. Player routes are refused before sending, so those tests rely
 * on cached or packaged data, while the tests that reach the backend use admin routes with open
 * member sessions and a prepared answer. Cache age is controlled through the world's wall clock.
 * Requests that fail for want of network go to a shared pool, which a later pooled call sends
 * first.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Backend.Loader;

public sealed class DataLoaderTests : IDisposable
{
    private const string CacheKey = "PRODUCTS";
    private const string PackagedFile = "products.json";
    private const string PlayerRoute = "/shop/product/get/all";
    private const string AdminRoute = "/admin/shop/product/get/all";
    private const long ThreeHours = 3 * 3_600_000;

    private readonly BackendWorld world = new();

    public DataLoaderTests()
    {
        world.WritePackaged(PackagedFile, "[{\"id\":\"p1\",\"name\":\"packaged hat\"},{\"id\":\"p2\",\"name\":\"packaged cap\"}]");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each case holds a function and not a promise, so the call starts inside the test, after its
    /// world is ready. Boxed gives the different result types one signature. The map call is
    /// refused with another message than the rest.
    /// </summary>
    public static TheoryData<string, Func<Promise<object>>> GatedCalls => new()
    {
        { DataLoader.OfflineSelected, () => Boxed(DataLoader.GetList<TestProduct>(PlayerRoute, "products", poolRequest: true)) },
        { DataLoader.OfflineSelected, () => Boxed(DataLoader.GetOne<TestProduct>(PlayerRoute, "product", poolRequest: true)) },
        { DataLoader.OfflineSelected, () => Boxed(DataLoader.GetJSONArray(PlayerRoute, "products", poolRequest: true)) },
        { DataLoader.SetupNoInternet, () => Boxed(DataLoader.GetMap<TestProduct>(PlayerRoute, "products", poolRequest: true)) },
    };

    [Theory]
    [MemberData(nameof(GatedCalls))]
    public void A_player_route_is_refused_before_anything_is_sent_pooled_or_flushed(string message, Func<Promise<object>> call)
    {
        // With sessions open and a request waiting in the pool, the refusal cannot come from a
        // missing session, and a flush of the pool would show as a received request.
        world.OpenMemberSessions();
        DataLoader.REQUESTS_POOL.AddRequest(new APIRequest("/admin/shop/product/update"));

        Assert.Equal(message, world.Rejection(call()).Message);

        // Gives a delayed send the chance to appear before the backend is checked.
        world.RunFrames(5);
        Assert.Empty(world.Backend.Received);
        Assert.Equal(["/admin/shop/product/update"], DataLoader.REQUESTS_POOL.Requests.Select(request => request.Route));
        Assert.Empty(world.StartupCalls);
    }

    /// <summary>
    /// Neither flag alone gets past a valid entry. The fourth pair, both true, does skip the cache
    /// and has its own test below.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_valid_cache_entry_answers_without_the_packaged_file_or_a_request(bool adminUse, bool forceReset)
    {
        world.OpenMemberSessions();
        DataCache.CacheList(CacheKey, [Product("c1", "cached hat")], 3, TIME_UNIT.Hours);

        var products = world.Resolution(Load(adminUse ? AdminRoute : PlayerRoute, adminUse, forceReset));

        Assert.Equal(["cached hat"], products.Select(product => product.Name));
        world.RunFrames(5);
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_first_run_answers_with_the_packaged_records_and_caches_them_for_three_hours()
    {
        var products = world.Resolution(Load(PlayerRoute));

        Assert.Equal(["packaged hat", "packaged cap"], products.Select(product => product.Name));
        var stored = JSON.Parse(world.Stored(CacheKey))!;
        Assert.Equal("[{\"id\":\"p1\",\"name\":\"packaged hat\"},{\"id\":\"p2\",\"name\":\"packaged cap\"}]", stored["data"].ToString());
        // Load passes no cache time, so this is the loader's default: 3 × 3 600 000 = 10 800 000
        // ms.
        Assert.Equal(ThreeHours, stored["lifetime"].AsLong);
        Assert.InRange(stored["date"].AsLong, HeadlessHost.DefaultWallClockStart, world.WallClock);
        // The refused request beside the packaged answer is nobody's to report.
        world.RunFrames(5);
        Assert.Empty(world.Logged(LogLevel.Error));
        Assert.Empty(world.Logged(LogLevel.Warning));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void An_expired_entry_keeps_answering_at_once_and_says_why_it_was_not_refreshed()
    {
        world.Resolution(Load(PlayerRoute));
        // Replaces the packaged records so that the names in the answer tell which source was
        // used: "packaged hat" can now come from the cache alone.
        world.WritePackaged(PackagedFile, "[{\"id\":\"p9\",\"name\":\"new packaged\"}]");
        var stored = world.Stored(CacheKey);
        world.AdvanceWallClock(ThreeHours + 1);

        var products = Load(PlayerRoute);

        // Checked before any frame is run, so the expired data is handed over without waiting for
        // the refresh.
        Assert.Equal(PromiseState.Resolved, products.State);
        Assert.Equal(["packaged hat", "packaged cap"], world.Resolution(products).Select(product => product.Name));
        Assert.Equal("[web]: Cannot refresh the expired entry PRODUCTS: OFFLINE SELECTED", Assert.Single(world.Logged(LogLevel.Warning)));
        // The entry is not written again, so it keeps its old date and remains expired.
        Assert.Equal(stored, world.Stored(CacheKey));
    }

    [Fact]
    public void A_back_office_refresh_of_an_expired_entry_merges_the_answer_into_the_cached_records()
    {
        world.OpenMemberSessions();
        DataCache.CacheList(CacheKey, [Product("a", "old a"), Product("b", "old b")], 1, TIME_UNIT.Minutes);
        // One millisecond past the one minute lifetime.
        world.AdvanceWallClock(60_001);
        world.Backend.Answer("/quillo" + AdminRoute, "{\"status\":1,\"data\":{\"products\":[{\"id\":\"c\",\"name\":\"new c\"},{\"id\":\"a\",\"name\":\"new a\"}]}}");

        var expired = world.Resolution(Load(AdminRoute, adminUse: true));
        Assert.Equal(["old a", "old b"], expired.Select(product => product.Name));
        // The refresh goes on after the old records were returned. The wait works because GetList
        // gives null for an expired entry, so a list here means the answer has been cached.
        world.RunUntil(() => DataCache.GetList<TestProduct>(CacheKey) is not null);

        var merged = DataCache.GetList<TestProduct>(CacheKey)!;
        // The answer decides membership and order: c is added, b is dropped and a moves to second
        // place.
        Assert.Equal(["new c", "new a"], merged.Select(product => product.Name));
        // The record with id a is updated in place, so a caller still holding the expired list
        // sees its name change to "new a".
        Assert.Same(expired[0], merged[1]);
        Assert.Equal("a", world.Backend.At("/quillo" + AdminRoute).Single().Field("filter"));
    }

    [Fact]
    public void With_nothing_cached_or_packaged_a_back_office_answer_is_the_result_and_is_cached()
    {
        world.OpenMemberSessions();
        // The 3 is not an object, yet it still takes a place in the list as a record without a
        // name, hence the count of two below.
        world.Backend.Answer("/quillo" + AdminRoute, "{\"status\":1,\"data\":{\"products\":[{\"id\":\"x\",\"name\":\"from the back office\"},3]}}");

        var products = world.Resolution(DataLoader.GetList<TestProduct>(AdminRoute, "products", null, CacheKey, adminUse: true, nbCacheTime: -1));

        Assert.Equal(["from the back office", null], products.Select(product => product.Name));
        // With a cache time of -1 the entry is still valid after 400 days. The L matters: the
        // product, 34 560 000 000 ms, does not fit an int.
        world.AdvanceWallClock(400L * 24 * 3_600_000);
        Assert.Equal(2, DataCache.GetList<TestProduct>(CacheKey)!.Count);
    }

    [Fact]
    public void A_forced_back_office_call_skips_the_cache_and_the_packaged_file()
    {
        world.OpenMemberSessions();
        DataCache.CacheList(CacheKey, [Product("c1", "cached hat")], 3, TIME_UNIT.Hours);
        world.Backend.Answer("/quillo" + AdminRoute, "{\"status\":1,\"data\":{\"products\":[{\"id\":\"c1\",\"name\":\"fresh hat\"}]}}");

        // Both flags together leave out the cached and packaged hats, so the name can come from
        // the backend alone.
        var products = world.Resolution(Load(AdminRoute, adminUse: true, forceReset: true));

        Assert.Equal(["fresh hat"], products.Select(product => product.Name));
    }

    /// <summary>
    /// The packaged file holds a list even for a single record: an empty list resolves to null and
    /// does not reject.
    /// </summary>
    [Theory]
    [InlineData("[]", null)]
    [InlineData("[{\"id\":\"p1\",\"name\":\"only\"}]", "only")]
    public void One_record_is_the_first_of_the_list_or_none(string packaged, string? name)
    {
        world.WritePackaged(PackagedFile, packaged);

        var product = world.Resolution(DataLoader.GetOne<TestProduct>(PlayerRoute, "product", null, CacheKey, pathInPackagedFiles: PackagedFile));

        Assert.Equal(name, product?.Name);
    }

    /// <summary>
    /// An object instead of an array, or text that is no JSON, is passed over without an error of
    /// its own. The refused request then decides the outcome, and nothing is cached.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"p1\"}")]
    [InlineData("not json at all")]
    public void A_packaged_file_of_the_wrong_kind_leaves_the_answer_to_the_request(string packaged)
    {
        world.WritePackaged(PackagedFile, packaged);

        Assert.Equal(DataLoader.OfflineSelected, world.Rejection(Load(PlayerRoute)).Message);
        Assert.Null(world.Stored(CacheKey));
    }

    [Fact]
    public void A_list_call_without_a_data_key_fails()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo" + AdminRoute, "{\"status\":1,\"data\":{\"products\":[]}}");

        // The backend answers with success, so the rejection comes from the null data key: the
        // loader cannot tell which member holds the list.
        Assert.Equal(DataLoader.DataKeyMissing, world.Rejection(DataLoader.GetList<TestProduct>(AdminRoute, null, adminUse: true)).Message);
    }

    [Fact]
    public void A_map_ignores_an_expired_entry_and_answers_from_the_packaged_object()
    {
        // The packaged map is an object wrapped in an array of one, and its member names become
        // the keys.
        world.WritePackaged("catalogue.json", "[{\"hat\":{\"id\":\"h\",\"name\":\"packaged hat\"}}]");
        DataCache.CacheDictionary(CacheKey, new Dictionary<string, TestProduct> { ["cap"] = Product("c", "cached cap") }, 1, TIME_UNIT.Minutes);
        Assert.Equal(["cap"], world.Resolution(Map()).Keys);
        world.AdvanceWallClock(60_001);

        // Unlike a list, an expired map is not returned: cap is gone, and the packaged hat
        // replaces it in the answer and in the cache.
        var map = world.Resolution(Map());

        Assert.Equal("packaged hat", map["hat"].Name);
        Assert.Equal("packaged hat", DataCache.GetDictionary<TestProduct>(CacheKey)!["hat"].Name);

        // A local function, so each use starts a new load that sees the clock and the cache as
        // they are then.
        Promise<Dictionary<string, TestProduct>> Map() =>
            DataLoader.GetMap<TestProduct>(PlayerRoute, null, null, CacheKey, pathInPackagedFiles: "catalogue.json");
    }

    [Fact]
    public void A_back_office_map_is_read_back_from_the_cache_once_the_answer_is_cached()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo" + AdminRoute, "{\"status\":1,\"data\":{\"memberships\":{\"org\":{\"id\":\"o\",\"name\":\"Org\"}}}}");

        var map = world.Resolution(DataLoader.GetMap<TestProduct>(AdminRoute, "memberships", null, CacheKey, adminUse: true));

        Assert.Equal(("o", "Org"), (map["org"].Id, map["org"].Name));
        // The records keep their keys through the cache, so the map can be read back by "org".
        Assert.Equal("Org", DataCache.GetDictionary<TestProduct>(CacheKey)!["org"].Name);
    }

    [Fact]
    public void A_back_office_request_without_network_is_pooled_with_the_callers_members_and_sent_by_the_next_pooled_call()
    {
        world.OpenMemberSessions();
        // A host name that cannot be resolved stands for a lost network: the caller still gets the
        // rejection, and the request is kept for later.
        world.PointHostsAt(BackendWorld.UnresolvableHost);

        var error = world.Rejection(DataLoader.GetInternetObject("/admin/shop/product/update", null, Json("{\"price\":3}"), adminUse: true, poolRequest: true));

        Assert.Equal(DataLoader.UnresolvedHost, error.Message);
        var pooled = Assert.Single(DataLoader.REQUESTS_POOL.Requests);
        // The pooled copy carries the caller's own parameters but no session members, so the
        // secret is not written to the cache with it.
        Assert.Equal("{\"route\":\"/admin/shop/product/update\",\"parameters\":{\"price\":3},\"useAppSlug\":true}", pooled.ToJSON().ToString());
        Assert.DoesNotContain("member-secret", world.Stored(RequestsPool.CACHE_KEY));

        world.PointHostsAt(world.Backend.Host);
        world.Backend.Answer("/quillo/admin/shop/product/update", "{\"status\":1}");
        world.Backend.Answer("/quillo/admin/shop/product/create", "{\"status\":1,\"data\":{\"id\":\"new\"}}");
        // Another pooled call is what empties the pool: the waiting update goes out first, then
        // this create, whose own answer resolves the promise.
        var created = world.Resolution(DataLoader.GetInternetObject("/admin/shop/product/create", null, null, adminUse: true, poolRequest: true));

        Assert.Equal("new", created["id"].Value);
        // Narrows the requests to the product routes, so other traffic to the backend does not
        // disturb the order check.
        var sent = world.Backend.Received.Where(request => request.Path.Contains("product")).Select(request => request.Path);
        Assert.Equal(["/quillo/admin/shop/product/update", "/quillo/admin/shop/product/create"], sent);
        Assert.Empty(DataLoader.REQUESTS_POOL.Requests);
    }

    [Fact]
    public void A_failure_that_is_not_for_want_of_network_is_not_pooled()
    {
        world.OpenMemberSessions();
        // A status of 0 is still an answer, which proves the backend was reached; sending the same
        // request again later is not wanted, so the pool stays empty.
        world.Backend.Answer("/quillo/admin/shop/product/update", "{\"status\":0,\"errors\":[{\"code\":408,\"message\":\"form\"}]}");

        world.Rejection(DataLoader.GetInternetObject("/admin/shop/product/update", null, null, adminUse: true, poolRequest: true));

        Assert.Empty(DataLoader.REQUESTS_POOL.Requests);
    }

    /// <summary>
    /// Shared list call with fixed parameters, cache key and packaged file, so the tests differ by
    /// route and flags alone.
    /// </summary>
    private static Promise<List<TestProduct>> Load(string route, bool adminUse = false, bool forceReset = false) =>
        DataLoader.GetList<TestProduct>(route, "products", Json("{\"filter\":\"a\"}"), CacheKey, pathInPackagedFiles: PackagedFile, adminUse: adminUse, forceReset: forceReset);

    private static TestProduct Product(string id, string name) => new() { Id = id, Name = name };

    /// <summary>
    /// The text must be a JSON object: for other input the null checks are silenced here and the
    /// failure would surface in the caller.
    /// </summary>
    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    /// <summary>
    /// Promise&lt;T&gt; does not convert to Promise&lt;object&gt;, so the value is passed on
    /// through a second promise; a rejection carries through with its message.
    /// </summary>
    private static Promise<object> Boxed<T>(Promise<T> promise) => promise.Then(value => Promise<object>.Resolved(value!));
}
