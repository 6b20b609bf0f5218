using Quillo.Engine.Device;
using Quillo.Engine.Scene;

// Shrinks a promotion panel on screens as wide as a tablet's.
public sealed class CrossPromoIpadScaler : Component
{
    public const float TabletRatio = 0.7f;
    public const float TabletScale = 0.55f;

    protected override void OnCreated()
    {
        if (isTablet()) Transform.SetScale(TabletScale);
    }

    public static bool isTablet() => (float)DeviceInfo.ScreenWidth / DeviceInfo.ScreenHeight > TabletRatio;
}
