/*
 * Checks the slot through which the backend code calls the SDK's start-up and cache clearing
 * without knowing who provides them.
 */
using Tolvar.Services.Backend;

namespace Quillo.Game.Tests.Backend.Requests;

public sealed class SDKStartupHookTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Before_the_sdk_fills_the_slot_a_request_is_refused_before_anything_is_sent()
    {
        SDKStartupHook.Empty();

        var error = world.Rejection(RequestHandler.Post("/shop/product/buy"));

        Assert.Equal("The SDK start-up hook is empty: the SDK fills it when the process starts.", error.Message);
        // ClearCache returns no promise, so an empty slot shows as a thrown exception here and as
        // a rejection for the request.
        Assert.Throws<InvalidOperationException>(SDKStartupHook.ClearCache);
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void The_slot_hands_its_calls_to_what_filled_it()
    {
        var cleared = 0;
        // Start-up is passed on to the world's default, which resolves with the shared
        // ValidResponse; hence the identity check below.
        SDKStartupHook.Fill((auto, admin, inside) => world.Startup(), () => cleared++);

        SDKStartupHook.ClearCache();

        Assert.Equal(1, cleared);
        Assert.Same(LoginResponse.ValidResponse, world.Resolution(SDKStartupHook.Init(true, false, true)));
    }
}
