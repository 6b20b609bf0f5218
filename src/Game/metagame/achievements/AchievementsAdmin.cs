using Quillo.Engine.Async;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements;

// The back office's achievements: its own catalogue, and the achievements module pushed to the backend.
public static class AchievementsAdmin
{
    private const string ModuleUpdateRoute = "/admin/application/module/update";

    public static Promise<AchievementsCatalogue> GetAll(bool forceReset) => AchievementsCatalogue.Get(true, forceReset, false);

    // The object's members are the form; once the backend has taken it, the catalogue is read again.
    public static Promise<AchievementsCatalogue> Update(JSONObject achievementsJson)
    {
        return DataLoader.GetOne<JSONObjectClass>(ModuleUpdateRoute, null, achievementsJson, null, true, null, true, false, false, true, null, 3,
                TIME_UNIT.Hours)
            .Then(_ => AchievementsCatalogue.Get(true, true, false));
    }
}
