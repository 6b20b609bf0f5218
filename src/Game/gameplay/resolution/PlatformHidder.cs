using Quillo.Engine.Device;
using Quillo.Engine.Scene;

namespace Farvel;

// Removes its object on platforms, or device shapes, it is not meant for. The game ships for
// Android, so only the Android and form-factor flags are read.
public sealed class PlatformHidder : Component
{
    public const float TabletAspect = 0.7f;

    public bool showOnIOS;
    public bool showOnAndroid;
    public bool showOnWebGL;
    public bool showOnTablets;
    public bool showOnPhones;

    public static bool isTablet => DeviceInfo.ScreenHeight > 0 && (float)DeviceInfo.ScreenWidth / DeviceInfo.ScreenHeight > TabletAspect;

    protected override void OnCreated() => perform(showOnAndroid);

    public void perform(bool isMeantForPlatform)
    {
        if (!isMeantForPlatform)
        {
            Destroy(SceneObject);
            return;
        }
        if (showOnTablets == showOnPhones) return;
        var isShown = isTablet ? showOnTablets : showOnPhones;
        if (!isShown) Destroy(SceneObject);
    }
}
