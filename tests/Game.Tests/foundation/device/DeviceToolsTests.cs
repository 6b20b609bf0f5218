/*
 * Tests three tools that adapt the game to its device: DeviceDetector tells phones from tablets,
 * Disabler removes scene objects by platform, and CameraResizer widens the view on narrow screens.
 * They read the process-wide screen and window values in DeviceInfo, which the tests set first and
 * Dispose puts back. DeviceDetector also remembers its answer, so it is reset both before and
 * after a test.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Tolvar.Tools.Device;

namespace Quillo.Game.Tests.Foundation.Device;

public sealed class DeviceToolsTests : IDisposable
{
    private readonly FoundationWorld world = new();

    /// <summary>
    /// Without this, a device type decided earlier in the process would answer for the sizes set
    /// here.
    /// </summary>
    public DeviceToolsTests() => DeviceDetector.ForgetForRestart();

    public void Dispose()
    {
        world.Dispose();
        DeviceDetector.ForgetForRestart();
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
        DeviceInfo.SetWindow(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    /// <summary>
    /// The diagonal in pixels is divided by the density: 1080x1920 is about 2203 pixels, so 4.6
    /// inches at 480 dpi is a phone and 9.2 inches at 240 a tablet. A density of 0 gives no size
    /// and counts as a phone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480f, DeviceDetector.DEVICE_TYPE.PHONE)]
    [InlineData(1080, 1920, 240f, DeviceDetector.DEVICE_TYPE.TABLET)]
    [InlineData(1080, 2340, 400f, DeviceDetector.DEVICE_TYPE.PHONE)]
    [InlineData(1536, 2048, 264f, DeviceDetector.DEVICE_TYPE.TABLET)]
    [InlineData(540, 960, 96f, DeviceDetector.DEVICE_TYPE.TABLET)]
    [InlineData(1080, 1920, 0f, DeviceDetector.DEVICE_TYPE.PHONE)]
    public void The_window_diagonal_at_the_monitor_density_tells_a_phone_from_a_tablet(int width, int height, float dpi, DeviceDetector.DEVICE_TYPE expected)
    {
        // The design frame is not what is measured.
        DeviceInfo.SetScreen(1080, 1920, 480f);
        DeviceInfo.SetWindow(width, height, dpi);

        Assert.Equal(expected, DeviceDetector.GetDeviceType());
    }

    [Fact]
    public void The_device_type_is_decided_once_for_the_process()
    {
        DeviceInfo.SetWindow(1080, 1920, 480f);
        Assert.Equal(DeviceDetector.DEVICE_TYPE.PHONE, DeviceDetector.GetDeviceTypeWithoutEditor());

        // These values alone would make a tablet, as the theory above shows, so PHONE below proves
        // that the first answer is kept.
        DeviceInfo.SetWindow(1080, 1920, 240f);

        Assert.Equal(DeviceDetector.DEVICE_TYPE.PHONE, DeviceDetector.GetDeviceType());
        Assert.Equal(DeviceDetector.DEVICE_TYPE.PHONE, DeviceDetector.active_device);
    }

    /// <summary>
    /// Linux, Windows and macOS share the desktop flag. An unknown platform hides the object even
    /// with all three flags set.
    /// </summary>
    [Theory]
    [InlineData("Android", false, true, false, true)]
    [InlineData("Android", true, false, true, false)]
    [InlineData("Linux", false, false, true, true)]
    [InlineData("Windows", true, true, false, false)]
    [InlineData("macOS", false, false, true, true)]
    [InlineData("iOS", true, false, false, true)]
    [InlineData("Unknown", true, true, true, false)]
    public void Each_platform_keeps_the_object_by_its_own_flag(string platform, bool showOnIOS, bool showOnAndroid, bool showOnDesktop, bool shows)
    {
        var disabler = new Disabler { showOnIOS = showOnIOS, showOnAndroid = showOnAndroid, showOnDesktop = showOnDesktop };

        Assert.Equal(shows, disabler.ShowsOn(platform));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_this_desktop_an_object_goes_at_creation_unless_shown_on_desktop(bool showOnDesktop)
    {
        var badge = new SceneObject("StoreBadge");
        // Kept inactive while the component is added, so that its flag is already set when
        // activation lets it act.
        badge.SetActive(false);
        badge.AddComponent<Disabler>().showOnDesktop = showOnDesktop;

        badge.SetActive(true);
        world.RunFrames(1);

        Assert.Equal(!showOnDesktop, badge.IsDestroyed);
    }

    /// <summary>
    /// The reference 9:16 is 0.5625 and 1080x2340 is 0.4615, so the size 5 grows by 0.5625 / 0.4615
    /// = 1.21875. The wider 1536x2048 stays at 5, and the coefficient applies even at the reference
    /// shape: 5 × 1.2 = 6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1f, 5f * 1.21875f)]
    [InlineData(1536, 2048, 1f, 5f)]
    [InlineData(1080, 1920, 1f, 5f)]
    [InlineData(1080, 1920, 1.2f, 6f)]
    public void The_camera_zooms_out_only_on_screens_narrower_than_the_reference(int width, int height, float coefficient, float expectedSize)
    {
        DeviceInfo.SetScreen(width, height, DeviceInfo.DefaultScreenDpi);
        var holder = new SceneObject("MainCamera");
        // Ratio, Coefficient and cam must be in place before activation, which sets the camera
        // size without a frame being run.
        holder.SetActive(false);
        var camera = holder.AddComponent<Camera>();
        var resizer = holder.AddComponent<CameraResizer>();
        (resizer.Ratio, resizer.Coefficient, resizer.cam) = (new Vector2(9, 16), coefficient, camera);

        holder.SetActive(true);

        Assert.Equal(expectedSize, camera.orthographicSize, precision: 4);
    }
}
