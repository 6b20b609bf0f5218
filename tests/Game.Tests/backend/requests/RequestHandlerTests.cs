/*
 * Checks how RequestHandler turns a route and parameters into an HTTP request, and an answer into
 * a resolved response or a rejection. Post runs the SDK start-up, then adds the common members,
 * the player's credentials and, on signed routes, a signature; PostAsAdmin uses the member
 * sessions instead. Each test scripts BackendWorld's answers, settles the promise, then inspects
 * what arrived, the recorded start-up calls and the sessions. Player session, member sessions and
 * signature settings are static state, so a test opens the ones it needs before posting. The last
 * tests cover the member login that fills those back-office sessions.
 */
using System.Globalization;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Tolvar.Services.Applications;
using Tolvar.Services.BackOffice;
using Tolvar.Services.Backend;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Requests;

public sealed class RequestHandlerTests : IDisposable
{
    private const string Success = "{\"status\":1,\"data\":{\"done\":true}}";
    private const string PlayerToken = "player-secret";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_player_post_goes_to_the_application_slug_with_the_callers_and_the_common_members()
    {
        world.Backend.Answer("/quillo/shop/product/buy", Success);
        OpenPlayerSession();
        var parameters = Json("{\"product\":\"hat\",\"count\":2}");

        var response = world.Resolution(RequestHandler.Post("/shop/product/buy", parameters));

        Assert.True(response.IsSuccess);
        Assert.True(response.Data!["done"].AsBool);
        var request = Assert.Single(world.Backend.Received);
        Assert.Equal(("POST", "/quillo/shop/product/buy"), (request.Method, request.Path));
        // The comparison is ordered: the caller's members come first, then the common ones, and
        // the session's id and token last.
        Assert.Equal(["product", "count", "deviceId", "app_version", "language", "device", "id", "token"], request.Fields.Keys);
        Assert.Equal(("hat", "2"), (request.Field("product"), request.Field("count")));
        Assert.Equal(DeviceInfo.UniqueIdentifier, request.Field("deviceId"));
        Assert.Equal(("1.0.0", "en", "android"), (request.Field("app_version"), request.Field("language"), request.Field("device")));
        Assert.Equal(("player-1", PlayerToken), (request.Field("id"), request.Field("token")));
        // The first flag asks the start-up to log the player in, the second marks a back-office
        // call. A player post sets only the first.
        Assert.Equal([(true, false, false)], world.StartupCalls);
        // The caller's object is not where the session's members go.
        Assert.Equal("{\"product\":\"hat\",\"count\":2}", parameters.ToString());
    }

    /// <summary>
    /// Waiting needs both conditions: the route must not be public and the caller must ask for the
    /// SDK. The start-up is still called once in each row, with only its first flag changing.
    /// </summary>
    [Theory]
    [InlineData("/shop/product/buy", true, true)]
    [InlineData("/shop/public/list", true, false)]
    [InlineData("/shop/product/buy", false, false)]
    public void Public_routes_and_calls_that_need_no_sdk_do_not_wait_for_the_login(string route, bool needSDKInitialized, bool waitsForLogin)
    {
        world.Backend.Answer("/quillo" + route, Success);

        world.Resolution(RequestHandler.Post(route, null, needSDKInitialized));

        Assert.Equal([(waitsForLogin, false, false)], world.StartupCalls);
    }

    [Fact]
    public void A_failed_start_up_rejects_the_request_before_anything_is_sent()
    {
        // The start-up's own error must reach the caller unchanged, code and message alike, and
        // stop the request.
        world.Startup = () => Promise<LoginResponse>.Rejected(new TolvarError(ERROR_STATUS.USER_NOT_FOUND, "who?"));

        var error = world.Rejection(RequestHandler.Post("/shop/product/buy"));

        Assert.Equal((ERROR_STATUS.USER_NOT_FOUND, "who?"), (Assert.IsType<TolvarError>(error).Code, error.Message));
        Assert.Empty(world.Backend.Received);
    }

    [Theory]
    [InlineData(601, "WRONG_TOKEN", true)]
    [InlineData(702, "ALREADY_OPERATED", false)]
    [InlineData(999, "999", false)]
    public void A_backend_error_rejects_with_its_first_code_and_601_first_closes_the_session(int code, string name, bool closesSession)
    {
        OpenPlayerSession();
        // The second entry, 500, is there to show that it is ignored: code, name and message are
        // taken from the first entry. A code the enumeration does not name, such as 999, still
        // arrives, with its number as the name.
        world.Backend.Answer("/quillo/shop/product/buy",
            "{\"status\":0,\"errors\":[{\"code\":" + code + ",\"message\":\"m\"},{\"code\":500,\"message\":\"second\"}]}");

        var error = Assert.IsType<TolvarError>(world.Rejection(RequestHandler.Post("/shop/product/buy")));

        Assert.Equal(((ERROR_STATUS)code, name, "m"), (error.Code, error.CodeName, error.Message));
        Assert.Equal(!closesSession, Session.Instance.IsOpen);
        // Closing has to reach the stored copy too, otherwise the refused token would return at
        // the next start.
        Assert.Equal(!closesSession, world.Stored(Session.CACHE_KEY)!.Contains(PlayerToken));
        // The device id survives the closing, since it belongs to the device and not to the
        // player.
        Assert.Equal(DeviceInfo.UniqueIdentifier, Session.Instance.DeviceId);
    }

    /// <summary>
    /// The rows go from body to meaning. Text, an array or an empty body is not an object; a
    /// failure status without an error entry has no code to report, and a missing status counts as
    /// failure; broken JSON passes on the parser's message. In the last row HTTP 500 outweighs a
    /// body that says status 1.
    /// </summary>
    [Theory]
    [InlineData(200, "plain words", RequestHandler.NotAnObject)]
    [InlineData(200, "[{\"status\":1}]", RequestHandler.NotAnObject)]
    [InlineData(200, "", RequestHandler.NotAnObject)]
    [InlineData(200, "{\"status\":0}", RequestHandler.NoErrorEntry)]
    [InlineData(200, "{\"status\":0,\"errors\":[]}", RequestHandler.NoErrorEntry)]
    [InlineData(200, "{\"data\":{\"a\":1}}", RequestHandler.NoErrorEntry)]
    [InlineData(200, "{\"status\":1,\"data\":{\"slug\":\"cut sh", "JSON Parse: Quotation marks seems to be messed up.")]
    [InlineData(200, "}", "JSON Parse: Too many closing brackets")]
    [InlineData(500, "{\"status\":1}", "HTTP/1.1 500 Error")]
    public void A_malformed_or_failed_answer_is_a_rejection_with_a_plain_error(int status, string body, string message)
    {
        world.Backend.Answer("/quillo/shop/product/buy", body, status);

        var error = world.Rejection(RequestHandler.Post("/shop/product/buy"));

        // TolvarError is kept for refusals that carry a backend code, so callers can tell those
        // from a broken or failed answer.
        Assert.IsNotType<TolvarError>(error);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Without_an_application_slug_the_request_goes_to_api()
    {
        // The packaged application has a name but no slug, so an application is selected and only
        // the path prefix falls back to api.
        world.WritePackaged(ApplicationController.FILE_PATH, "[{\"name\":\"Unnamed\"}]");
        world.Backend.Answer("/api/shop/product/buy", Success);

        world.Resolution(RequestHandler.Post("/shop/product/buy"));

        Assert.Equal("/api/shop/product/buy", Assert.Single(world.Backend.Received).Path);
    }

    [Fact]
    public void Without_an_application_the_request_is_refused_before_anything_is_sent()
    {
        // With the packaged file gone no application can be selected, which is a refusal, unlike
        // an application that merely lacks a slug.
        File.Delete(Path.Combine(world.PackagedFolder, ApplicationController.FILE_PATH));

        Assert.Equal(ApplicationController.NoApplicationSelected, world.Rejection(RequestHandler.Post("/shop/product/buy")).Message);
        Assert.Empty(world.Backend.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_signed_route_carries_the_signature_of_its_timestamp_and_user_id(bool isLoggedIn)
    {
        if (isLoggedIn) OpenPlayerSession();
        world.Backend.Answer("/quillo/signed/shop/product/unlock", Success);

        world.Resolution(RequestHandler.Post("/signed/shop/product/unlock", Json("{\"product\":\"hat\"}")));

        var request = Assert.Single(world.Backend.Received);
        // Signature and timestamp follow the caller's members and precede the common ones. Only
        // four keys are compared, because id and token depend on the login.
        Assert.Equal(["product", "signature", "timestamp", "deviceId"], request.Fields.Keys.Take(4));
        var timestamp = long.Parse(request.Field("timestamp"), CultureInfo.InvariantCulture);
        // The timestamp has to come from the host's clock, so it lies between that clock's start
        // and its present reading.
        Assert.InRange(timestamp, HeadlessHost.DefaultWallClockStart, world.WallClock);
        // The signed text is the timestamp's digits followed directly by the user id. A timestamp
        // of 1000 would give 1000player-1 when logged in and just 1000 when not.
        var signed = timestamp.ToString(CultureInfo.InvariantCulture) + (isLoggedIn ? "player-1" : "");
        // The expected value comes from a separate implementation, so an error in the game's
        // signing cannot confirm itself. The timestamp is used twice, inside the text and as an
        // input to the signing, and the next line checks the reverse direction.
        Assert.Equal(IndependentSignature.Of(signed, timestamp), request.Field("signature"));
        Assert.Equal(signed, IndependentSignature.Decrypt(request.Field("signature"), timestamp));
    }

    [Fact]
    public void A_route_without_signed_carries_no_signature()
    {
        world.Backend.Answer("/quillo/shop/product/buy", Success);

        world.Resolution(RequestHandler.Post("/shop/product/buy"));

        Assert.DoesNotContain("signature", Assert.Single(world.Backend.Received).Fields.Keys);
    }

    [Fact]
    public void Without_the_deployments_signature_key_a_signed_request_is_refused_before_anything_is_sent()
    {
        RequestSignatureSettings.Instance.encryptionKey = "";

        var error = world.Rejection(RequestHandler.Post("/signed/shop/product/unlock"));

        Assert.StartsWith("The request-signature key is not set", error.Message);
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void Tokens_never_reach_the_log_whatever_the_answer()
    {
        world.ShowEveryLogLine();
        OpenPlayerSession();
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo/shop/product/buy", Success);
        world.Backend.Answer("/quillo/admin/shop/product/update", "{\"status\":0,\"errors\":[{\"code\":601,\"message\":\"expired\"}]}");

        // Settle is used because these calls end in different ways: the first succeeds, the second
        // gets 601 and logs the members out, and the third is then refused without being sent.
        world.Settle(RequestHandler.Post("/shop/product/buy"));
        world.Settle(RequestHandler.PostAsAdmin("/admin/shop/product/update"));
        world.Settle(RequestHandler.PostAsAdmin("/admin/shop/product/update"));
        world.Settle(RequestHandler.Post("/signed/shop/product/unlock"));

        // Shows that the secret really was sent; without this and the check for a non-empty log,
        // its absence from the log would prove nothing.
        Assert.Contains("member-secret", world.Backend.Received.First(request => request.Path.Contains("admin")).Field("token"));
        Assert.NotEmpty(world.Log.Lines);
        Assert.DoesNotContain(world.Log.Lines, line => line.Message.Contains(PlayerToken) || line.Message.Contains("member-secret"));
        Assert.DoesNotContain(PlayerToken, Session.Instance.ToString());
    }

    [Fact]
    public void A_back_office_request_without_a_member_session_is_refused_before_anything_is_sent()
    {
        // One open environment is not a login: the request is refused, and this leftover session
        // is closed as well.
        MemberController.SESSIONS[WorkspaceSettings.ENVIRONMENT.STAGE].Open(Json("{\"id\":\"m\",\"token\":\"t\"}"));

        var error = Assert.IsType<TolvarError>(world.Rejection(RequestHandler.PostAsAdmin("/admin/shop/product/update")));

        Assert.Equal((ERROR_STATUS.NOT_LOGGED_IN, RequestHandler.NotLoggedIn), (error.Code, error.Message));
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        Assert.Empty(world.Backend.Received);
        // The refusal comes before the start-up, so a back-office call without a login does not
        // set the SDK going.
        Assert.Empty(world.StartupCalls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_back_office_request_carries_the_members_device_and_credentials(bool isLoggedIn)
    {
        if (isLoggedIn) world.OpenMemberSessions();
        world.Backend.Answer("/quillo/admin/shop/product/update", Success);
        world.Backend.Answer("/api/admin/application/create", Success);

        // With noCredentials the request passes the login check, which lets the logged-out row be
        // sent at all. The third argument picks the path: true gives /quillo, false gives /api.
        world.Resolution(RequestHandler.PostAsAdmin("/admin/shop/product/update", Json("{\"price\":3}"), true, noCredentials: !isLoggedIn));
        world.Resolution(RequestHandler.PostAsAdmin("/admin/application/create", null, false, noCredentials: !isLoggedIn));

        var slugged = world.Backend.At("/quillo/admin/shop/product/update").Single();
        // Only id and token depend on the login; device and deviceId are sent either way, with
        // editor as the device and a prefix before the device id.
        var expected = isLoggedIn ? new[] { "price", "device", "deviceId", "id", "token" } : ["price", "device", "deviceId"];
        Assert.Equal(expected, slugged.Fields.Keys);
        Assert.Equal(("editor", MemberSession.DeviceIdPrefix + DeviceInfo.UniqueIdentifier), (slugged.Field("device"), slugged.Field("deviceId")));
        Assert.Single(world.Backend.At("/api/admin/application/create"));
        Assert.All(world.StartupCalls, call => Assert.Equal((false, true, false), call));
    }

    [Fact]
    public void A_601_answer_to_a_back_office_request_logs_the_members_out_and_leaves_the_player_in()
    {
        OpenPlayerSession();
        world.OpenMemberSessions();
        world.Backend.Answer("/quillo/admin/shop/product/update", "{\"status\":0,\"errors\":[{\"code\":601,\"message\":\"expired\"}]}");

        var error = Assert.IsType<TolvarError>(world.Rejection(RequestHandler.PostAsAdmin("/admin/shop/product/update")));

        Assert.Equal(ERROR_STATUS.WRONG_TOKEN, error.Code);
        Assert.False(MemberController.IsSessionOpen());
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        // The two kinds of session are separate: a back-office 601 must not cost the player the
        // game session, just as a player's 601 closes only that one in its own test.
        Assert.True(Session.Instance.IsOpen);
    }

    [Fact]
    public void A_member_login_opens_both_sessions_from_both_servers_and_a_second_login_sends_nothing()
    {
        // The answer builds the id from the mail it received, so member-ada proves that the
        // credentials were sent and that the session was filled from the reply.
        world.Backend.Answer("/api/admin/member/login", request =>
            "{\"status\":1,\"data\":{\"id\":\"member-" + request.Field("mail") + "\",\"token\":\"fresh\",\"deviceId\":\"desk\"}}");

        var answer = world.Resolution(MemberController.Login("ada", "pw"));

        Assert.Equal("member-ada", answer!.Data!["id"].Value);
        // One request goes out per environment, production and stage, and both arrive at this one
        // test backend under the same path.
        Assert.Equal(2, world.Backend.At("/api/admin/member/login").Count());
        Assert.All(world.Backend.Received, request => Assert.Equal(["mail", "password", "device", "deviceId"], request.Fields.Keys));
        Assert.True(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        // The device id is the one in the answer, desk, and not the one the request carried.
        Assert.Equal(("member-ada", "desk"), (MemberController.SESSIONS[WorkspaceSettings.ENVIRONMENT.PRODUCTION].Id, MemberController.SESSIONS[WorkspaceSettings.ENVIRONMENT.PRODUCTION].DeviceId));

        // Already being logged in is no error: the promise resolves with null, and the count of
        // two shows that no request was added.
        Assert.Null(world.Resolution(MemberController.Login("ada", "pw")));
        Assert.Equal(2, world.Backend.Received.Count);
    }

    [Fact]
    public void A_member_login_that_one_server_refuses_opens_no_session()
    {
        world.Backend.Answer("/api/admin/member/login", "{\"status\":0,\"errors\":[{\"code\":600,\"message\":\"wrong password\"}]}");

        // The backend's 600 reaches the caller as WRONG_PASSWORD, the same way as any other
        // request's first error.
        Assert.Equal(ERROR_STATUS.WRONG_PASSWORD, Assert.IsType<TolvarError>(world.Rejection(MemberController.Login("ada", "no"))).Code);
        Assert.False(MemberController.IsSessionOpen());
    }

    /// <summary>
    /// Fills the shared player session directly, so a test gets a logged-in player without a login
    /// request among those received.
    /// </summary>
    private static void OpenPlayerSession() => Session.Instance.Init(Json("{\"id\":\"player-1\",\"token\":\"" + PlayerToken + "\",\"now\":\"2026-01-01\"}"));

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;
}
