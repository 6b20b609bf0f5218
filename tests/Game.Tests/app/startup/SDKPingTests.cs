/*
 * Checks SDK.Ping against a test backend answering at "/", from the posted form to the parsed
 * status.
 */
using Quillo.Game.Tests.Backend;
using Tolvar;

namespace Quillo.Game.Tests.App.Startup;

public sealed class SDKPingTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_ping_posts_an_empty_form_to_the_backends_root_address()
    {
        world.Backend.Answer("/", "{\"status\":1}");

        var answer = world.Resolution(SDK.Ping());

        Assert.Equal(1, answer!["status"].AsInt);
        // The form does carry a field, Fill, with the text Empty.
        Assert.Equal("Empty", world.Backend.At("/").Single().Field("Fill"));
    }
}
