/*
 * Checks Organization, which reads itself from a JSON object, and OrganizationController.Create,
 * which sends a new one to the back office. Create needs an open PRODUCTION member session, whose
 * id and token go out with the request. Its result is built from the arguments, not from the
 * server's answer.
 */
using Tolvar.Services.BackOffice;
using Tolvar.Services.Backend;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Members;

public sealed class OrganizationTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_organisation_without_applications_gets_an_empty_list_added_to_its_object()
    {
        var json = JSON.Parse("{\"name\":\"Tolvar\",\"slug\":\"tolvar\"}")!.AsObject!;

        var organisation = new Organization();
        // Init changes the object it is given: the missing "applications" array is added to the
        // caller's own JSON, as the check on json below shows.
        organisation.Init(json);

        Assert.Empty(organisation.Applications);
        Assert.Equal("{\"name\":\"Tolvar\",\"slug\":\"tolvar\",\"applications\":[]}", json.ToString());
        // The slug is returned, and the argument has no influence here.
        Assert.Equal("tolvar", organisation.GetPageIndex("ignored"));
        Assert.Equal("{\"name\":\"Tolvar\",\"slug\":\"tolvar\",\"applications\":[]}", organisation.ToJSON().ToString());
    }

    [Fact]
    public void Creating_an_organisation_answers_exactly_what_was_sent()
    {
        world.OpenMemberSessions();
        // The answer differs from the request on purpose. Getting back "night-owls" and a null
        // icon shows that the answer's fields were not copied.
        world.Backend.Answer("/api/admin/organization/create", "{\"status\":1,\"data\":{\"name\":\"Other\",\"slug\":\"other\",\"icon_url\":\"x\"}}");

        var organisation = world.Resolution(OrganizationController.Create("Night \"Owls\"", "night-owls"));

        Assert.Equal(("Night \"Owls\"", "night-owls", null), (organisation.Name, organisation.Slug, organisation.IconURL));
        Assert.Empty(organisation.Applications);
        var sent = Assert.Single(world.Backend.Received);
        // The organisation's own fields come first, then the device fields, then the session's id
        // and token.
        Assert.Equal(["name", "slug", "device", "deviceId", "id", "token"], sent.Fields.Keys);
    }

    [Fact]
    public void Creating_an_organisation_without_a_member_session_clears_the_sessions_and_sends_nothing()
    {
        // Opens STAGE alone, so PRODUCTION is still closed and the creation must be refused.
        MemberController.SESSIONS[WorkspaceSettings.ENVIRONMENT.STAGE].Open(JSON.Parse("{\"id\":\"m\",\"token\":\"t\"}")!.AsObject);

        var error = Assert.IsType<TolvarError>(world.Rejection(OrganizationController.Create("Owls", "owls")));

        Assert.Equal((ERROR_STATUS.NOT_LOGGED_IN, "You are not logged in."), (error.Code, error.Message));
        // The refusal also closes sessions that were open, so the member has to log in again for
        // both environments.
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        Assert.Empty(world.Backend.Received);
    }
}
