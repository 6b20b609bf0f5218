using Tolvar;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Achievements.Model;

namespace Quillo.Game.Tests.App.Startup;

// What starting the game leaves in the process (the start-up hook, the chain, the application record and
// the achievements catalogue), forgotten so that the next test starts as a new process would.
internal static class StartedServices
{
    public static void Forget()
    {
        SDK.ForgetForRestart();
        SDKStartupHook.Empty();
        ApplicationController.ForgetForRestart();
        AchievementsCatalogue.ForgetForRestart();
        Session.ForgetForRestart();
    }
}
