/*
 * Checks that PlatformHidder destroys its object within a frame of waking unless the platform and
 * the screen's shape match its flags. With neither tablets nor phones chosen, the shape does not
 * matter and the object stays on both.
 */
using Farvel;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Resolution;

public sealed class PlatformHidderTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        // The screen is static and outlives the world, so later tests would see the last case's
        // size.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    // A tablet is wider than 0.7 of its height: 1536 x 2048 is (0.75), 1080 x 1920 is not (0.5625).
    [Theory]
    [InlineData(false, true, true, 1536, 2048, false)]
    [InlineData(true, true, false, 1536, 2048, true)]
    [InlineData(true, true, false, 1080, 1920, false)]
    [InlineData(true, false, true, 1080, 1920, true)]
    [InlineData(true, false, true, 1536, 2048, false)]
    [InlineData(true, false, false, 1080, 1920, true)]
    [InlineData(true, false, false, 1536, 2048, true)]
    [InlineData(true, true, true, 1536, 2048, true)]
    public void The_object_stays_only_on_the_platform_and_form_factor_it_is_meant_for(bool android, bool tablets, bool phones, int width, int height, bool kept)
    {
        DeviceInfo.SetScreen(width, height, 160f);
        var holder = new SceneObject("TabletBanner");
        holder.SetActive(false);
        var hidder = holder.AddComponent<PlatformHidder>();
        (hidder.showOnAndroid, hidder.showOnTablets, hidder.showOnPhones) = (android, tablets, phones);
        // Makes the first case meant for iOS alone; its object goes, since the tests run as
        // Android.
        hidder.showOnIOS = !android;

        // Woken only now, with its flags already set.
        holder.SetActive(true);
        world.RunFrames(1);

        Assert.Equal(kept, !holder.IsDestroyed);
    }
}
