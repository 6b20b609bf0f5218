using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Achievements.Model;

namespace Tolvar.Services.MetaGame.Achievements;

// The achievements catalogue with an explicit back-office flag.
public static class AchievementsSDK
{
    // The start-up load: the packaged catalogue merged into the cached one.
    public static Promise<AchievementsCatalogue> Init(bool isAdmin) => AchievementsCatalogue.Get(isAdmin, false, true);

    public static Promise<AchievementsCatalogue> GetAll(bool isAdmin, bool forceReset) => AchievementsCatalogue.Get(isAdmin, forceReset, false);
}
