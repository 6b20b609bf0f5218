using System.Collections;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar;
using PackagedResources = Quillo.Engine.Resources.Resources;

// The splash of the game scene, shown while the SDK's services start. Once the skin shop and the
// achievements are ready (not before minDelay), or at maxDelay whatever they say, it runs the save
// migrations, frees memory, reloads every mode's saved level, opens the main menu and goes.
public sealed class SplashManager : Component
{
    public float minDelay = 1f;
    public float maxDelay = 5f;
    public SceneObject? mainMenu;
    public bool shopReady;
    public bool achievementsReady;
    public float delay;
    public bool leaving;

    private static GameManager? Hub => GameManager.Instance;

    protected override void OnStart() => StartRoutine(StartServices());

    // The clock counts in scaled time: a paused game keeps the splash up.
    protected override void OnUpdate()
    {
        delay += Time.DeltaTime;
        if (delay < minDelay) return;
        if (delay >= maxDelay)
        {
            leaveSplash();
            return;
        }
        var shop = Hub?.shopManager;
        if (!shopReady && shop?.IsReady() == true) shopReady = true;
        if (!achievementsReady && Hub?.achievementManager?.isReady() == true) achievementsReady = true;
        if (!shopReady || !achievementsReady) return;
        shop?.FillShop();
        leaveSplash();
    }

    // The limits count from the moment the assets no longer in use have been released.
    private IEnumerator StartServices()
    {
        var release = PackagedResources.UnloadUnusedAssets();
        while (!release.IsDone) yield return null;
        delay = 0f;
        SDK.InitServices().Finally(StartShopAndAchievements).Catch(_ => false).Done();
    }

    private static void StartShopAndAchievements()
    {
        Hub?.shopManager?.Init(null);
        Hub?.achievementManager?.Init();
    }

    // Once only; a refused migration still goes on to the menu.
    private void leaveSplash()
    {
        if (leaving) return;
        leaving = true;
        var patching = Hub?.patcher?.StartPatching();
        if (patching is null)
        {
            FreeMemoryThenShowMenu();
            return;
        }
        patching.Finally(FreeMemoryThenShowMenu).Catch(_ => false).Done();
    }

    private void FreeMemoryThenShowMenu()
    {
        if (Hub is not { } hub)
        {
            ShowMenu();
            return;
        }
        hub.FreeMemory(ShowMenu);
    }

    private void ShowMenu()
    {
        Hub?.analyticsManager?.SendReachability();
        Hub?.modeManager?.Init();
        mainMenu?.SetActive(true);
        if (!IsDestroyed) Destroy(SceneObject);
    }
}
