using Tolvar.Services.MetaGame.Achievements;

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
        AchievementsController.SetUserValueAndClaim("medals", 12, true).Catch(_ => { }).Done();
        world.RunFrames(5);
        Assert.Equal(0, Achievements.GetNbMedalsNoPromise());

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
}
