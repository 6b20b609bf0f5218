using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Requests;

public sealed class RequestHandlerTests : IDisposable
{
    private const string Success = "{\"status\":1,\"data\":{\"done\":true}}";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_player_post_goes_to_the_application_slug_with_the_callers_and_the_common_members()
    {
        world.Backend.Answer("/quillo/shop/product/buy", Success);
        OpenPlayerSession();

        var response = world.Resolution(RequestHandler.Post("/shop/product/buy", Json("{\"product\":\"hat\",\"count\":2}")));

        Assert.True(response.IsSuccess);
        Assert.True(response.Data!["done"].AsBool);
        var request = Assert.Single(world.Backend.Received);
        Assert.Equal(("POST", "/quillo/shop/product/buy"), (request.Method, request.Path));
        Assert.Equal(["product", "count", "deviceId", "app_version", "language", "device", "id", "token"], request.Fields.Keys);
        Assert.Equal("hat", request.Field("product"));
        Assert.Equal("2", request.Field("count"));
        Assert.Equal(DeviceInfo.UniqueIdentifier, request.Field("deviceId"));
        Assert.Equal("1.0.0", request.Field("app_version"));
        Assert.Equal("en", request.Field("language"));
        Assert.Equal("android", request.Field("device"));
        Assert.Equal(("player-1", "player-secret"), (request.Field("id"), request.Field("token")));
        Assert.Equal([(true, false, false)], world.StartupCalls);
    }

    private static void OpenPlayerSession() => Session.Instance.Init(Json("{\"id\":\"player-1\",\"token\":\"player-secret\",\"now\":\"2026-01-01\"}"));

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;
}
