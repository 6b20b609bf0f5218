using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards;

// The back office's daily-reward module: read from the selected application as the backend has it,
// and replaced on the backend.
public static class DailyRewardAdmin
{
    private const string ModuleUpdateRoute = "/admin/application/module/update";

    // None when the application has no "daily_reward" module.
    public static Promise<DailyRewardConfig?> Get(bool forceReset = false)
    {
        return ApplicationController.GetSelectedApplication(true)
            .Then(selected => ApplicationController.GetOne(selected.Slug, true, forceReset))
            .Then(application => Promise<DailyRewardConfig?>.Resolved(application?.DailyReward));
    }

    // The object's members are the form; once the backend has taken it, the module is read again.
    public static Promise<DailyRewardConfig?> Update(JSONObject dailyRewardsJson)
    {
        return DataLoader.GetOne<JSONObjectClass>(ModuleUpdateRoute, null, dailyRewardsJson, null, true, null, true, false, false, true, null, 3,
                TIME_UNIT.Hours)
            .Then(_ => Get(true));
    }
}
