using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Achievements.Model;

namespace Tolvar.Services.MetaGame.Achievements;

// The achievements catalogue with an explicit back-office flag.
public static class AchievementsSDK
{
    public static Promise<AchievementsCatalogue> GetAll(bool isAdmin, bool forceReset) => AchievementsCatalogue.Get(isAdmin, forceReset, false);
}
