/*
 * Sends requests through RequestHandler to a BackendWorld whose answers are set in the
 * constructor, with the real start-up chain hooked in front. Requests that need the login must be
 * refused when it fails, while public ones still go out. The backend's record of received requests
 * tells the two apart.
 */
using Quillo.Game.Tests.Backend;
using Tolvar;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;

namespace Quillo.Game.Tests.App.Startup;

// The start-up chain in front of the tests' own backend: a request that needs the login always waits
// for a chain that tried it, whatever went out before; on this system that login fails offline.
public sealed class SDKLoginWaitTests : IDisposable
{
    private const string PublicList = "/quillo/shop/public/list";
    private const string CustomData = "/quillo/custom_user_data/get";

    private readonly BackendWorld world = new();

    public SDKLoginWaitTests()
    {
        // The chain is static, so one left by an earlier test is dropped before the hook is
        // filled.
        SDK.ForgetForRestart();
        SDK.FillStartupHook();
        world.Backend.Answer(PublicList, "{\"status\":1,\"data\":{\"products\":[]}}");
        world.Backend.Answer(CustomData, "{\"status\":1,\"data\":{\"custom_user_data\":{}}}");
    }

    public void Dispose()
    {
        SDK.ForgetForRestart();
        world.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_needing_the_login_is_refused_with_the_failed_login_even_after_a_public_request(bool publicFirst)
    {
        if (publicFirst) Assert.True(world.Resolution(RequestHandler.Post("/shop/public/list")).IsSuccess);

        var error = world.Rejection(RequestHandler.Post("/custom_user_data/get"));

        Assert.Equal(DataLoader.OfflineSelected, error.Message);
        // The refusal comes before sending: the backend has an answer ready for this path, yet
        // nothing arrived there.
        Assert.Empty(world.Backend.At(CustomData));
        Assert.Equal(publicFirst ? 1 : 0, world.Backend.At(PublicList).Count());
    }

    [Fact]
    public void A_public_request_sent_while_the_login_fails_still_goes_out_without_a_session()
    {
        // Drives the chain to its failed login first, so the public request below meets a login
        // that has already been refused.
        world.Rejection(RequestHandler.Post("/custom_user_data/get"));

        Assert.True(world.Resolution(RequestHandler.Post("/shop/public/list")).IsSuccess);

        var sent = Assert.Single(world.Backend.At(PublicList));
        Assert.DoesNotContain("token", sent.Fields.Keys);
        Assert.DoesNotContain("id", sent.Fields.Keys);
    }
}
