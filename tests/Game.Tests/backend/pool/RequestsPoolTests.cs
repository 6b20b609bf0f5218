/*
 * Checks the pool of postponed requests that DataLoader flushes to the backend. A flush walks the
 * pool in order, drops player requests unsent, sends back-office ones, and removes those that
 * succeeded or that the backend refused. A transport failure instead rejects the flush and leaves
 * the failed request and those behind it in the pool, which is also stored so that it survives a
 * restart. The pool is reached through a static, so tests share it by way of DataLoader, and
 * back-office requests need member sessions opened first.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Pool;

public sealed class RequestsPoolTests : IDisposable
{
    private const string Update = "/admin/shop/product/update";
    private const string Create = "/admin/shop/product/create";
    private const string Success = "{\"status\":1}";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    private static RequestsPool Pool => DataLoader.REQUESTS_POOL;

    [Fact]
    public void Flushing_an_empty_pool_resolves_true_without_sending_anything()
    {
        Assert.True(world.Resolution(DataLoader.FlushRequestsPool()));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_flush_drops_player_requests_unsent_and_sends_back_office_ones_in_order()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo" + Update, Success);
        world.Backend.Answer("/api" + Create, Success);
        // The routes with neither admin nor master in them are the player requests here, so the
        // first and third must vanish and only the second and fourth be sent.
        Pool.AddRequest(new APIRequest("/shop/product/buy", Json("{\"product\":\"hat\"}")));
        Pool.AddRequest(new APIRequest(Update, Json("{\"price\":3}")));
        Pool.AddRequest(new APIRequest("/public/news"));
        // The false turns the application slug off, which is why this one is expected under /api
        // and the other under /quillo.
        Pool.AddRequest(new APIRequest(Create, null, false));

        Assert.True(world.Resolution(DataLoader.FlushRequestsPool(true)));

        // The back office's own look-up of the selected application goes out beside them.
        var sent = world.Backend.Received.Where(request => request.Path != "/api/admin/application/get");
        Assert.Equal(["/quillo" + Update, "/api" + Create], sent.Select(request => request.Path));
        Assert.Equal("3", sent.First().Field("price"));
        Assert.Empty(Pool.Requests);
        // The stored copy has to be emptied along with the list in memory, or a restart would
        // bring sent requests back.
        Assert.Contains("\"data\":[]", world.Stored(RequestsPool.CACHE_KEY));
    }

    /// <summary>
    /// Every code here drops the request; the flag only says whether the drop is logged as an
    /// error. 702, for instance, passes silently, while 500 and the unnamed 999 each leave one
    /// error line.
    /// </summary>
    [Theory]
    [InlineData(702, false)]
    [InlineData(100, false)]
    [InlineData(302, false)]
    [InlineData(601, false)]
    [InlineData(607, false)]
    [InlineData(500, true)]
    [InlineData(999, true)]
    public void A_request_the_backend_refuses_is_dropped_and_the_flush_goes_on(int code, bool isLogged)
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo" + Update, "{\"status\":0,\"errors\":[{\"code\":" + code + ",\"message\":\"no\"}]}");
        world.Backend.Answer("/quillo" + Create, Success);
        Pool.AddRequest(new APIRequest(Update));
        Pool.AddRequest(new APIRequest(Create));

        Assert.True(world.Resolution(DataLoader.FlushRequestsPool()));

        Assert.Empty(Pool.Requests);
        // A 601 logs the members out, so the next request is refused before it is sent and counts as done too.
        Assert.Equal(code == 601 ? 0 : 1, world.Backend.At("/quillo" + Create).Count());
        var errors = world.Logged(LogLevel.Error).ToList();
        if (isLogged) Assert.StartsWith("[web]: Pooled request " + Update + " refused by the backend and dropped:", Assert.Single(errors));
        else Assert.Empty(errors);
    }

    [Fact]
    public void Without_a_member_session_a_back_office_request_counts_as_done_without_being_sent()
    {
        Pool.AddRequest(new APIRequest(Update));

        Assert.True(world.Resolution(DataLoader.FlushRequestsPool()));

        Assert.Empty(Pool.Requests);
        Assert.Empty(world.Backend.Received);
    }

    [Theory]
    [InlineData(BackendWorld.UnresolvableHost, "Cannot resolve destination host")]
    [InlineData(null, "HTTP/1.1 503 Error")]
    public void A_request_that_cannot_reach_the_backend_stays_first_across_a_restart_until_a_later_flush_sends_it(string? host, string message)
    {
        world.OpenMemberSessions();
        Pool.AddRequest(new APIRequest("/shop/product/buy"));
        Pool.AddRequest(new APIRequest(Update, Json("{\"price\":3}")));
        Pool.AddRequest(new APIRequest(Create));
        // The null row reaches the server but gets HTTP 503. Its body says status 1, yet the HTTP
        // status decides, so the request counts as not delivered.
        if (host is null) world.Backend.Answer("/quillo" + Update, "{\"status\":1}", 503);
        else world.PointHostsAt(host);

        Assert.Equal(message, world.Rejection(DataLoader.FlushRequestsPool()).Message);

        // The player request ahead of them is already gone, while Create was not tried after
        // Update failed, so order is kept for the next flush.
        Assert.Equal([Update, Create], Pool.Requests.Select(request => request.Route));
        world.Restart();
        Assert.Equal([Update, Create], Pool.Requests.Select(request => request.Route));
        // Parameters must come back from the stored form as well as the route, or the later
        // sending would lose the price.
        Assert.Equal("{\"price\":3}", Pool.Requests[0].Parameters!.ToString());

        world.OpenMemberSessions();
        world.PointHostsAt(world.Backend.Host);
        world.Backend.Answer("/quillo" + Update, Success);
        world.Backend.Answer("/quillo" + Create, Success);
        Assert.True(world.Resolution(DataLoader.FlushRequestsPool()));
        Assert.Empty(Pool.Requests);
        // Last is needed because in the 503 row the backend has already received this path once,
        // in the failed flush.
        Assert.Equal("3", world.Backend.At("/quillo" + Update).Last().Field("price"));
    }

    [Fact]
    public void Flushes_asked_for_while_one_runs_join_it_and_send_each_request_once()
    {
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo" + Update, Success);
        world.Backend.Answer("/quillo" + Create, Success);
        Pool.AddRequest(new APIRequest(Update));

        var first = DataLoader.FlushRequestsPool(true);
        var second = DataLoader.FlushRequestsPool();
        // Added after both flushes were asked for and with no third one, so the flush already
        // under way has to pick it up.
        Pool.AddRequest(new APIRequest(Create));

        Assert.True(world.Resolution(first));
        Assert.True(world.Resolution(second));
        Assert.Single(world.Backend.At("/quillo" + Update));
        Assert.Single(world.Backend.At("/quillo" + Create));
        Assert.Empty(Pool.Requests);
    }

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;
}
