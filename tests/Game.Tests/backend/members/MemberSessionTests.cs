/*
 * Checks when a MemberSession counts as open and what MemberController does to its sessions at
 * logout. A session starts closed with a device id built from the device; Open fills it from a
 * JSON object, and it is open once it has both an id and a token. The sessions live in the static
 * SESSIONS, so the tests read and change them there directly.
 */
using Quillo.Engine.Device;
using Tolvar.Services.BackOffice;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Members;

public sealed class MemberSessionTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_session_starts_closed_with_the_admin_device_id()
    {
        Assert.False(MemberController.IsSessionOpen());
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        // The order of the keys is compared too, not just their presence.
        Assert.Equal([WorkspaceSettings.ENVIRONMENT.PRODUCTION, WorkspaceSettings.ENVIRONMENT.STAGE, WorkspaceSettings.ENVIRONMENT.LOCAL], MemberController.SESSIONS.Keys);
        Assert.All(MemberController.SESSIONS, entry =>
        {
            Assert.Equal(entry.Key, entry.Value.Environment);
            Assert.Equal("ADMIN_" + DeviceInfo.UniqueIdentifier, entry.Value.DeviceId);
        });
    }

    [Theory]
    [InlineData("{\"id\":\"m\",\"token\":\"t\"}", true)]
    [InlineData("{\"id\":\"m\"}", false)]
    [InlineData("{\"token\":\"t\"}", false)]
    public void A_session_is_open_with_both_an_id_and_a_token(string data, bool isOpen)
    {
        var session = new MemberSession(WorkspaceSettings.ENVIRONMENT.STAGE);

        // Open accepts incomplete data without throwing, so callers must look at IsOpen to learn
        // whether the session can be used.
        session.Open(JSON.Parse(data)!.AsObject);

        Assert.Equal(isOpen, session.IsOpen);
    }

    [Fact]
    public void Logging_out_closes_production_and_stage_and_leaves_local_and_every_device_id()
    {
        // Opens all three sessions, including LOCAL, so that a session found closed afterwards was
        // closed by LogOut.
        foreach (var session in MemberController.SESSIONS.Values) session.Open(JSON.Parse("{\"id\":\"m\",\"token\":\"member-secret\",\"deviceId\":\"desk\"}")!.AsObject);

        MemberController.LogOut();

        Assert.False(MemberController.IsSessionOpen());
        Assert.False(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.STAGE));
        Assert.True(MemberController.IsSessionOpen(WorkspaceSettings.ENVIRONMENT.LOCAL));
        // The device id names the machine rather than the member, so it outlives the logout, even
        // where the server had replaced it.
        Assert.All(MemberController.SESSIONS.Values, session => Assert.Equal("desk", session.DeviceId));
        var local = MemberController.SESSIONS[WorkspaceSettings.ENVIRONMENT.LOCAL];
        Assert.Equal("{\"id\":\"m\",\"token\":\"member-secret\",\"deviceId\":\"desk\"}", local.ToJSON().ToString());
        // ToJSON includes the token because it is the stored form, while ToString leaves it out so
        // that a session can be logged without revealing it.
        Assert.DoesNotContain("member-secret", local.ToString());
    }
}
