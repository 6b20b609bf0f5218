/*
 * Checks that AchievementsAdmin.Update posts a module and then fetches the back-office catalogue
 * again, and that a refusal ends the chain before that fetch. The constructor forgets the static
 * catalogue, opens the sessions and scripts the answer of the read route; a test then scripts the
 * update route, which decides the branch taken. The catalogue is static state that outlives a
 * test, so Dispose forgets it as well, before the world goes.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Achievements;

// The back office is the one user of the achievements that reaches the backend.
public sealed class AchievementsAdminTests : IDisposable
{
    private const string UpdateRoute = "/quillo/admin/application/module/update";
    private const string GetRoute = "/quillo/admin/achievements/get";

    private readonly BackendWorld world = new();

    public AchievementsAdminTests()
    {
        AchievementsCatalogue.ForgetForRestart();
        world.OpenMemberSessions();
        // The thresholds come as 9 then 4, so the later check for 4, 9 holds only if reading the
        // answer sorts them.
        world.Backend.Answer(GetRoute, "{\"status\":1,\"data\":{\"achievements\":{\"levels\":{\"name\":\"Levels\",\"thresholds\":[{\"value\":9},{\"value\":4}]}}}}");
    }

    public void Dispose()
    {
        AchievementsCatalogue.ForgetForRestart();
        world.Dispose();
    }

    private static JSONObject Module() => JSON.Parse("{\"module\":\"achievements\",\"config\":{\"levels\":{\"name\":\"Levels\"}}}")!.AsObject!;

    [Fact]
    public void An_update_posts_the_module_as_the_form_and_reads_the_back_office_catalogue_again()
    {
        world.Backend.Answer(UpdateRoute, "{\"status\":1,\"data\":{}}");

        var catalogue = world.Resolution(AchievementsAdmin.Update(Module()));

        var posted = world.Backend.At(UpdateRoute).Single();
        Assert.Equal(("achievements", "{\"levels\":{\"name\":\"Levels\"}}"), (posted.Field("module"), posted.Field("config")));
        Assert.Single(world.Backend.At(GetRoute));
        Assert.Equal([4, 9], catalogue.Achievements["levels"].Thresholds!.Select(threshold => threshold.ThresholdValue));
        // GetAll(false) must hand back the very instance the update resolved with, which shows
        // that the refreshed catalogue is kept and not just returned once.
        Assert.Same(catalogue, world.Resolution(AchievementsAdmin.GetAll(false)));
        // A saved achievement reaches the store in the next frame.
        world.RunFrames();
        Assert.NotNull(world.Stored("ACHIEVEMENTS_ADMIN_levels"));
    }

    [Fact]
    public void A_refused_update_is_passed_on_and_the_catalogue_is_not_read_again()
    {
        world.Backend.Answer(UpdateRoute, "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"Forbidden\"}]}");

        var error = world.Rejection(AchievementsAdmin.Update(Module()));

        Assert.Equal("Forbidden", error.Message);
        // The read route is scripted and would have answered, so an empty list shows the refusal
        // itself stopped the second request.
        Assert.Empty(world.Backend.At(GetRoute));
    }
}
