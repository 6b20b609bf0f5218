using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Achievements;

// The prizes one value change earns, taken from their thresholds, with what it takes to put the
// achievement back when the shop cannot add them: the value is what marks a prize as handed out, so
// a failed unlock that kept the new value would lose the prize for good.
internal sealed class AchievementClaim
{
    private readonly Achievement achievement;
    private readonly int valueBefore;
    private readonly List<(AchievementThreshold Threshold, string? Token)> rewarded = [];

    // Clears the claim token of each threshold: its prize is handed out locally.
    public AchievementClaim(Achievement achievement, int valueBefore, List<AchievementThreshold> thresholds)
    {
        this.achievement = achievement;
        this.valueBefore = valueBefore;
        foreach (var threshold in thresholds)
        {
            rewarded.Add((threshold, threshold.ActionToken));
            threshold.ClearActionToken();
            Prizes.Add(threshold.Prize!);
        }
    }

    public List<ShopProductRef> Prizes { get; } = [];

    // Sent once the prizes are the player's.
    public void Announce()
    {
        foreach (var (threshold, _) in rewarded) AchievementsController.SendUnlocked(achievement, threshold);
    }

    public void Restore(Exception error)
    {
        KerrowLog.LogWarning(KerrowLog.LogSource.Achievements, "The prizes of the achievement " + achievement.Id + " could not be added; its value goes back to "
            + valueBefore + " so that they stay claimable:", error.Message);
        achievement.UserValue = valueBefore;
        foreach (var (threshold, token) in rewarded)
        {
            if (token is not null) threshold.RegisterActionToken(threshold.ActionId, token);
        }
        achievement.Save(false);
    }
}
