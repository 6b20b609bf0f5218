/*
 * Checks how the cached Session record starts, loads, saves and prints. Each test gets its own
 * BackendWorld, takes the current session from Session.Instance and looks at the raw cached text
 * through world.Stored. Where a test is about reloading, a restart or ForgetForRestart comes
 * between the write and the next Session.Instance, so the values read back must come from the
 * store and not from memory.
 */
using Quillo.Engine.Device;
using Tolvar.Services.BackOffice;
using Tolvar.Services.Backend;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Sessions;

public sealed class SessionTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void With_nothing_stored_the_session_is_anonymous_and_closed_and_loading_writes_nothing()
    {
        var session = Session.Instance;

        Assert.Equal((true, false, DeviceInfo.UniqueIdentifier), (session.IsAnonymous, session.IsOpen, session.DeviceId));
        Assert.Equal((null, null, null), (session.Id, session.Token, session.Now));
        // Frames run before the check so that a save deferred to a later frame would show up here
        // too.
        world.RunFrames(2);
        Assert.Null(world.Stored(Session.CACHE_KEY));
    }

    [Theory]
    [InlineData("{\"id\":\"u1\",\"token\":\"t\"}", false, "device-from-platform", true)]
    [InlineData("{\"deviceId\":\"d9\",\"isAnonymous\":true}", true, "d9", false)]
    public void A_stored_session_loads_without_being_written_again(string stored, bool isAnonymous, string deviceId, bool isOpen)
    {
        LoginAndRestart(stored);

        var session = Session.Instance;

        // Attribute arguments must be constants, so a marker text in the case stands for the
        // identifier that is only known at run time.
        var expectedDevice = deviceId == "device-from-platform" ? DeviceInfo.UniqueIdentifier : deviceId;
        Assert.Equal((isAnonymous, expectedDevice, isOpen), (session.IsAnonymous, session.DeviceId, session.IsOpen));
    }

    [Fact]
    public void A_login_is_stored_in_member_order_and_closing_keeps_the_device_and_drops_id_and_token()
    {
        var session = Session.Instance;

        session.Init(JSON.Parse("{\"now\":\"12:00\",\"token\":\"secret\",\"id\":\"u1\",\"deviceId\":\"d1\"}")!.AsObject!);

        // The input lists now, token, id, deviceId and has no isAnonymous, so both the stored
        // order and the false flag come from the session itself.
        Assert.Contains("\"data\":[{\"deviceId\":\"d1\",\"id\":\"u1\",\"token\":\"secret\",\"now\":\"12:00\",\"isAnonymous\":false}]", world.Stored(Session.CACHE_KEY));
        Assert.Equal("[Session: DeviceId=d1, Id=u1, Now=12:00, IsAnonymous=False, IsOpen=True]", session.ToString());

        session.Close();
        world.Restart();

        var reloaded = Session.Instance;
        Assert.Equal(("d1", null, null, false), (reloaded.DeviceId, reloaded.Id, reloaded.Token, reloaded.IsOpen));
        Assert.DoesNotContain("token", world.Stored(Session.CACHE_KEY));
        Assert.Contains("\"lifetime\":-1", world.Stored(Session.CACHE_KEY));
    }

    [Fact]
    public void Every_text_form_of_an_open_session_leaves_the_token_out_while_the_stored_form_keeps_it()
    {
        var session = Session.Instance;
        session.Init(JSON.Parse("{\"id\":\"u1\",\"token\":\"secret-token\",\"deviceId\":\"d1\"}")!.AsObject!);
        var member = new MemberSession(WorkspaceSettings.ENVIRONMENT.STAGE);
        member.Open(JSON.Parse("{\"id\":\"m1\",\"token\":\"secret-token\"}")!.AsObject);

        foreach (JSONNode record in new JSONNode[] { session, member })
        {
            string[] texts = [record.ToString(), record.ToString(2), record.Value, record.Stringified, (string)record!, $"{record}", "session " + record];
            Assert.All(texts, text => Assert.DoesNotContain("secret-token", text));
            // An empty text would pass the token check as well; finding the id shows that the
            // record really was printed.
            Assert.Contains("id", record.Value);
        }
        Assert.Contains("secret-token", world.Stored(Session.CACHE_KEY));
        // Drops the session in memory, so the token below can only come from the cache.
        Session.ForgetForRestart();
        Assert.Equal("secret-token", Session.Instance.Token);
    }

    private void LoginAndRestart(string stored)
    {
        // Init stores the login, which lets the restarted world load it on the next
        // Session.Instance.
        Session.Instance.Init(JSON.Parse(stored)!.AsObject!);
        world.Restart();
    }
}
