/*
 * Drives the achievement manager inside a simulated game world, checking its last known medal
 * total, its refusal of reports that earn nothing, and the handing out of skin prizes. The work is
 * asynchronous: a test starts a promise, then steps frames until a callback has filled a local, or
 * lets Settled do both. A new world is built for each test and disposed after it, while the shop
 * and achievement controllers are reached statically.
 */
using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.App.Achievements;

public sealed class AchievementManagerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private AchievementManager Achievements => world.Hub.achievementManager!;

    [Fact]
    public void The_medal_total_is_0_before_any_read_and_a_read_takes_the_saved_value()
    {
        Assert.Equal(0, Achievements.GetNbMedalsNoPromise());
        // The value is written through the controller, past the manager, so five frames later the
        // manager still answers 0. A rejection is swallowed because only the saved 12 matters
        // here.
        AchievementsController.SetUserValueAndClaim("medals", 12, true).Catch(_ => { }).Done();
        world.RunFrames(5);
        Assert.Equal(0, Achievements.GetNbMedalsNoPromise());

        // A total is 0 or more, so -1 can stand for "not answered yet" and any answer ends the
        // wait.
        var read = -1;
        Achievements.GetNbMedals().Then(total => read = total).Done();
        world.RunUntil(() => read >= 0, maxFrames: 10);

        Assert.Equal(12, read);
        Assert.Equal(12, Achievements.GetNbMedalsNoPromise());
    }

    // A report that passes no threshold (the first medal threshold is 3) has no prize to hand out and is
    // refused, so the last known total stays as it was.
    [Fact]
    public void A_refused_medals_report_saves_the_value_but_leaves_the_last_known_total()
    {
        Exception? refusal = null;
        Achievements.SendMedalsAchievement(2, true).Catch(error => refusal = error).Done();
        world.RunUntil(() => refusal is not null, maxFrames: 10);

        Assert.StartsWith("No waiting reward for this achievement : ", refusal!.Message);
        Assert.Equal(0, Achievements.GetNbMedalsNoPromise());
        // Reading after a restart shows that the 2 comes from the save and not from the manager
        // that sent the report.
        world.Restart();
        var read = -1;
        world.Hub.achievementManager!.GetNbMedals().Then(total => read = total).Done();
        world.RunUntil(() => read >= 0, maxFrames: 10);
        Assert.Equal(2, read);
    }

    [Fact]
    public void The_manager_is_ready_once_the_catalogue_is_loaded()
    {
        var achievements = new Quillo.Engine.Scene.SceneObject("Achievements").AddComponent<AchievementManager>();
        Assert.False(achievements.isReady());

        achievements.Init();
        world.RunUntil(achievements.isReady, maxFrames: 10);

        Assert.Equal(["levels", "challenges", "medals"], achievements.catalogue!.Achievements.Keys.Take(3));
    }

    private T Settled<T>(Promise<T> work, out Exception? error)
    {
        // A flag separate from the answer is needed because default(T) can be a real answer. On a
        // rejection the answer stays default(T), so a caller expecting failure must look at the
        // error first.
        var (done, answer, failure) = (false, default(T), (Exception?)null);
        work.Then(value => (done, answer) = (true, value)).Catch(rejection => (done, failure) = (true, rejection)).Done();
        world.RunUntil(() => done, maxFrames: 30);
        error = failure;
        return answer!;
    }

    private int Owned(string productId) => Settled(ShopController.GetProduct("skins", productId), out _).Quantity;

    // The shipped catalogue offline: a skin it lacks cannot be fetched, and the shop goes on answering.
    [Fact]
    public void A_failed_lookup_of_a_product_the_shop_lacks_leaves_the_level_prizes_to_be_given()
    {
        Settled(ShopController.GetProduct("skins", "ghost"), out var missing);
        Assert.Equal("OFFLINE SELECTED", missing!.Message);

        var prizes = Settled(Achievements.SendLevelAchievement(3, true), out var error);

        Assert.Null(error);
        Assert.Equal(["ninja"], prizes.Select(product => product.ProductId));
        Assert.Equal(1, Owned("ninja"));
    }

    // The ninja skin is the shipped prize of level 3.
    [Fact]
    public void A_prize_that_cannot_be_looked_up_stays_claimable_at_the_next_report()
    {
        // This relies on the shop looking prizes up in the very catalogue it returned: with ninja
        // removed, the level 3 prize cannot be found.
        var skins = Settled(ShopController.GetCatalogue(false), out _).Catalogue["skins"];
        var ninja = skins.Products["ninja"];
        skins.Products.Remove("ninja");

        Settled(Achievements.SendLevelAchievement(3, false), out var error);
        Assert.NotNull(error);
        Assert.Equal(0, Settled(AchievementsController.GetOne("levels"), out _).UserValue);

        skins.Products["ninja"] = ninja;
        // The failed report left the saved level at 0, so going to 4 passes threshold 3 again and
        // gives ninja exactly once.
        var prizes = Settled(Achievements.SendLevelAchievement(4, false), out error);

        Assert.Null(error);
        Assert.Equal(["ninja"], prizes.Select(product => product.ProductId));
        Assert.Equal(1, Owned("ninja"));
    }
}
