/*
 * Checks that with the test certificate left untrusted a request is rejected during the SSL
 * handshake, so the backend receives nothing even though an answer was ready.
 */
using Tolvar.Services.Backend;

namespace Quillo.Game.Tests.Backend.Requests;

public sealed class UntrustedBackendTests
{
    [Fact]
    public void A_server_whose_certificate_nobody_trusts_is_refused()
    {
        using var world = new BackendWorld(trustBackend: false);
        world.Backend.Answer("/quillo/shop/product/buy", "{\"status\":1}");

        var error = world.Rejection(RequestHandler.Post("/shop/product/buy"));

        Assert.StartsWith("The SSL connection could not be established", error.Message);
        Assert.Empty(world.Backend.Received);
    }
}
