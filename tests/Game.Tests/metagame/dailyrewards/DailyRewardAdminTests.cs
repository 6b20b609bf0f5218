/*
 * Checks the admin calls for the daily-reward module against a backend whose answers each test
 * sets per route. A read asks for the application record and takes the module out of it; an update
 * posts the module and then reads the record again. Answers must be set before the call, and the
 * requests the backend recorded show what was sent.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.MetaGame.DailyRewards;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.DailyRewards;

// The back office reads the daily-reward module from the backend's application record and replaces it.
public sealed class DailyRewardAdminTests : IDisposable
{
    private const string UpdateRoute = "/quillo/admin/application/module/update";
    private const string GetRoute = "/api/admin/application/get";
    private const string WithModule = "{\"status\":1,\"data\":{\"application\":{\"slug\":\"quillo\",\"modules\":{\"daily_reward\":"
        + "{\"rewards\":[{\"category_id\":\"skins\",\"product_id\":\"fox\",\"quantity\":2}],\"restore_price\":{\"coins\":{\"active\":true,\"price\":40}}}}}}}";

    private readonly BackendWorld world = new();

    /// <summary>
    /// Sessions are opened before each test, ahead of any admin request.
    /// </summary>
    public DailyRewardAdminTests() => world.OpenMemberSessions();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_module_is_read_from_the_backend_s_record_of_the_selected_application()
    {
        world.Backend.Answer(GetRoute, WithModule);

        var config = world.Resolution(DailyRewardAdmin.Get(true))!;

        Assert.All(world.Backend.At(GetRoute), request => Assert.Equal("quillo", request.Field("appSlug")));
        Assert.Equal((("fox", 2)), (config.Rewards.Single().ProductId, config.Rewards.Single().Quantity));
        Assert.Equal(40, config.RestorePrice["coins"].Price);
    }

    [Fact]
    public void An_application_without_the_module_has_no_configuration()
    {
        world.Backend.Answer(GetRoute, "{\"status\":1,\"data\":{\"application\":{\"slug\":\"quillo\",\"modules\":{}}}}");

        // A missing module resolves to null and is not an error.
        Assert.Null(world.Resolution(DailyRewardAdmin.Get(true)));
    }

    [Fact]
    public void An_update_posts_the_module_as_the_form_and_reads_it_back_and_a_refused_one_reads_nothing()
    {
        world.Backend.Answer(UpdateRoute, "{\"status\":1,\"data\":{}}");
        // The record holds a fox reward while the update below sends an empty list, so a fox in
        // the result proves it was read back and not echoed.
        world.Backend.Answer(GetRoute, WithModule);
        var module = JSON.Parse("{\"module\":\"daily_reward\",\"config\":{\"rewards\":[]}}")!.AsObject!;

        var config = world.Resolution(DailyRewardAdmin.Update(module))!;

        var posted = world.Backend.At(UpdateRoute).Single();
        // The config object travels as JSON text in a single form field.
        Assert.Equal(("daily_reward", "{\"rewards\":[]}"), (posted.Field("module"), posted.Field("config")));
        Assert.Equal("fox", config.Rewards.Single().ProductId);

        // Counted before the refusal, so that an extra read after it would show as a higher
        // number.
        var reads = world.Backend.At(GetRoute).Count();
        world.Backend.Answer(UpdateRoute, "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"Forbidden\"}]}");
        // The backend's own error message becomes the rejection's message.
        Assert.Equal("Forbidden", world.Rejection(DailyRewardAdmin.Update(module)).Message);
        Assert.Equal(reads, world.Backend.At(GetRoute).Count());
    }
}
