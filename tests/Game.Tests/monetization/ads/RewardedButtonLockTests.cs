/*
 * Checks when the RewardedButtonLock component lets its button be clicked, using load and show
 * reports raised by hand on the scripted network. The constructor puts a lock and a button on one
 * object before the facade starts, and Start then brings up the facade, with preloading off so
 * that no ad is ready yet.
 */
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization.AdType;
using Tolvar.Tools.UI;

namespace Quillo.Game.Tests.Monetization.Ads;

// A rewarded-ad button stays clickable only while a rewarded ad is ready.
public sealed class RewardedButtonLockTests : IDisposable
{
    private readonly AdsWorld world = new();
    private readonly Button button;

    public RewardedButtonLockTests()
    {
        var holder = new SceneObject("SkinCell");
        button = holder.AddComponent<Button>();
        holder.AddComponent<RewardedButtonLock>();
    }

    public void Dispose() => world.Dispose();

    private void Start()
    {
        world.StartFacade();
        world.RunFrames(1);
    }

    // Ads start after a consent pop-up left open for 30 s, while consent itself has not started.
    [Fact]
    public void A_lock_whose_facade_has_not_fully_started_keeps_its_button_locked_at_every_event()
    {
        using var europe = new AdsWorld(inEurope: true);
        var holder = new SceneObject("RewardedSkinCell");
        var locked = holder.AddComponent<Button>();
        holder.AddComponent<RewardedButtonLock>();
        europe.StartFacade();
        // Just over the 30 s limit for the pop-up, so a network exists and can report a load.
        europe.RunSeconds(30.1);

        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, null);

        // An ad is ready, yet the button stays locked: readiness alone is not enough while
        // IsCorrectlyInit is false.
        Assert.True(AdsWorld.Facade.IsRewardedReady);
        Assert.False(AdsWorld.Facade.IsCorrectlyInit);
        Assert.False(locked.Interactable);
    }

    [Fact]
    public void A_click_locks_the_button_even_without_an_ad_and_the_next_load_report_with_an_ad_ready_unlocks_it()
    {
        Start();

        button.onClick.Invoke();
        Assert.False(button.Interactable);
        // A failed load is also a report, but it leaves no ad ready, so the button stays locked.
        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, "NO FILL");
        Assert.False(button.Interactable);
        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, null);
        Assert.True(button.Interactable);

        AdsWorld.Facade.DisplayRewarded("Skins:ninja_cat", () => { }, true);
        AdsWorld.Network.Shown(AD_TYPE.REWARDED);

        // No click was made this time; showing the ad is enough to lock the button.
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_destroyed_lock_hears_no_more()
    {
        Start();
        var lockOf = button.GetComponent<RewardedButtonLock>()!;
        SceneObject.Destroy(lockOf);
        world.RunFrames(1);
        // Locked by hand, so that a lock still listening would give itself away by unlocking it at
        // the next load.
        button.Interactable = false;

        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, null);

        Assert.False(button.Interactable);
    }
}
