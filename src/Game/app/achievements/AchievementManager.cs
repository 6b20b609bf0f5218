using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;

// The game's bridge to the achievements: it loads the catalogue at start-up, reports the Normal
// levels, the Challenge levels and the race medals with a claim of the thresholds they pass, and
// keeps the medal total last read or reported.
public sealed class AchievementManager : Component
{
    public const string LevelsId = "levels";
    public const string ChallengesId = "challenges";
    public const string MedalsId = "medals";

    [NonSerialized] public AchievementsCatalogue? catalogue;
    [NonSerialized] public int lastSavedMedals;

    // A failed load leaves the manager not ready, so the splash leaves at its time limit.
    public void Init()
    {
        AchievementsController.GetAll(false).Then(loaded => catalogue = loaded).Done();
    }

    public bool isReady() => catalogue is not null;

    public Promise<List<ShopProduct>> SendLevelAchievement(int level, bool claimFromScratch) => Report(LevelsId, level, claimFromScratch);

    public Promise<List<ShopProduct>> SendChallengeAchievement(int level, bool claimFromScratch) => Report(ChallengesId, level, claimFromScratch);

    public Promise<List<ShopProduct>> SendMedalsAchievement(int medals, bool claimFromScratch)
    {
        return AchievementsController.SetUserValueAndClaim(MedalsId, medals, claimFromScratch)
            .Then(reward =>
            {
                lastSavedMedals = medals;
                return Promise<List<ShopProduct>>.Resolved(reward.Products);
            });
    }

    public Promise<int> GetNbMedals()
    {
        return AchievementsController.GetOne(MedalsId, false).Then(achievement =>
        {
            lastSavedMedals = achievement.UserValue;
            return Promise<int>.Resolved(achievement.UserValue);
        });
    }

    public int GetNbMedalsNoPromise() => lastSavedMedals;

    private static Promise<List<ShopProduct>> Report(string id, int value, bool claimFromScratch) =>
        AchievementsController.SetUserValueAndClaim(id, value, claimFromScratch).Then(reward => Promise<List<ShopProduct>>.Resolved(reward.Products));
}
