/*
 * Checks MemberController, which keeps one MemberSession per environment in the static SESSIONS.
 * Create and Login contact the PRODUCTION and STAGE servers, and each answer fills only the
 * session of its own environment. GetApplications sends the PRODUCTION session's id and token, so
 * it depends on that session being open. The two fake backends record their requests separately,
 * which lets the tests see what each server was sent.
 */
using Tolvar.Services.BackOffice;
using Tolvar.Services.Backend;
using Tolvar.Services.Settings;

namespace Quillo.Game.Tests.Backend.Members;

// The STAGE server is a second fake backend, so each environment's answer can be told apart.
public sealed class MemberControllerTests : IDisposable
{
    private readonly BackendWorld world = new();
    private readonly FakeBackend stage = new();

    public MemberControllerTests()
    {
        // Both servers already exist here, because field initialisers run before the constructor
        // body. The variable must be set before a test makes a call, or STAGE requests would not
        // reach the second server.
        Environment.SetEnvironmentVariable(WorkspaceSettings.StageHostVariable, stage.Host);
    }

    public void Dispose()
    {
        stage.Dispose();
        world.Dispose();
    }

    private static MemberSession SessionOf(WorkspaceSettings.ENVIRONMENT environment) => MemberController.SESSIONS[environment];

    [Fact]
    public void Creating_a_member_fills_each_environments_session_from_its_own_server()
    {
        world.Backend.Answer("/api/admin/member/create", "{\"status\":1,\"data\":{\"id\":\"prod-1\",\"token\":\"prod-secret\"}}");
        stage.Answer("/api/admin/member/create", "{\"status\":1,\"data\":{\"id\":\"stage-1\",\"token\":\"stage-secret\",\"deviceId\":\"desk\"}}");

        var answer = world.Resolution(MemberController.Create("ada@example.invalid", "pw", "Ada", "Lovelace"));

        // Two servers answer, but the caller receives the PRODUCTION answer.
        Assert.Equal("prod-1", answer!.Data!["id"].Value);
        var sent = Assert.Single(world.Backend.Received);
        // Compares the names in the order they were sent, so reordering the request fields fails
        // the test.
        Assert.Equal(["mail", "password", "firstname", "lastname", "device", "deviceId"], sent.Fields.Keys);
        Assert.Equal(("Ada", "Lovelace", "editor"), (sent.Field("firstname"), sent.Field("lastname"), sent.Field("device")));
        Assert.Single(stage.Received);
        Assert.Equal(("prod-1", "stage-1"), (SessionOf(WorkspaceSettings.ENVIRONMENT.PRODUCTION).Id, SessionOf(WorkspaceSettings.ENVIRONMENT.STAGE).Id));
        // STAGE sent a deviceId and its session adopted it. PRODUCTION sent none, so that session
        // keeps the prefixed id it started with.
        Assert.Equal("desk", SessionOf(WorkspaceSettings.ENVIRONMENT.STAGE).DeviceId);
        Assert.StartsWith(MemberSession.DeviceIdPrefix, SessionOf(WorkspaceSettings.ENVIRONMENT.PRODUCTION).DeviceId);
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.LOCAL));
    }

    [Fact]
    public void A_login_that_one_environment_answers_without_a_token_leaves_that_session_closed()
    {
        world.Backend.Answer("/api/admin/member/login", "{\"status\":1,\"data\":{\"id\":\"prod-1\",\"token\":\"prod-secret\"}}");
        // The answer has an id but no token, and a session needs both to count as open.
        stage.Answer("/api/admin/member/login", "{\"status\":1,\"data\":{\"id\":\"stage-1\"}}");

        world.Resolution(MemberController.Login("ada@example.invalid", "pw"));

        // Without an argument the check is about PRODUCTION.
        Assert.True(MemberController.IsSessionOpen());
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        // The PRODUCTION session is open, so a login sends nothing even though STAGE is closed.
        Assert.Null(world.Resolution(MemberController.Login("ada@example.invalid", "pw")));
        // Still one request after two logins, which confirms that the second login sent nothing to
        // STAGE.
        Assert.Single(stage.Received);
    }

    [Fact]
    public void The_members_organisations_come_from_the_back_office_on_every_call()
    {
        world.OpenMemberSessions();
        // The organisations are keyed by name under "memberships". The second one has no
        // applications field, which must give an empty list instead of null.
        world.Backend.Answer("/api/admin/member/get/applications", "{\"status\":1,\"data\":{\"memberships\":{"
            + "\"tolvar\":{\"name\":\"Tolvar\",\"slug\":\"tolvar\",\"icon_url\":\"https://H/t.png\",\"applications\":[{\"name\":\"Quillo\",\"slug\":\"quillo\"}]},"
            + "\"pirnel\":{\"name\":\"Pirnel\",\"slug\":\"pirnel\"}}}}");

        var organisations = world.Resolution(MemberController.GetApplications());
        world.Resolution(MemberController.GetApplications());

        Assert.Equal(["tolvar", "pirnel"], organisations.Keys);
        var tolvar = organisations["tolvar"];
        Assert.Equal(("Tolvar", "tolvar", "https://H/t.png"), (tolvar.Name, tolvar.Slug, tolvar.IconURL));
        Assert.Equal("quillo", Assert.Single(tolvar.Applications).Slug);
        Assert.Empty(organisations["pirnel"].Applications);
        var requests = world.Backend.At("/api/admin/member/get/applications").ToArray();
        // Two calls make two requests, so the result is not cached and changes on the server show
        // up at the next call.
        Assert.Equal(2, requests.Length);
        // These values come from the sessions that OpenMemberSessions filled.
        Assert.Equal(("member-7", "member-secret"), (requests[0].Field("id"), requests[0].Field("token")));
    }

    [Fact]
    public void Without_a_member_session_the_organisations_are_refused_before_anything_is_sent()
    {
        var error = Assert.IsType<TolvarError>(world.Rejection(MemberController.GetApplications()));

        // The check is made locally, so the caller gets NOT_LOGGED_IN without waiting for a
        // server.
        Assert.Equal(ERROR_STATUS.NOT_LOGGED_IN, error.Code);
        Assert.Empty(world.Backend.Received);
    }
}
