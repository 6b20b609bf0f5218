using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Device;

// Widens the camera's view on screens narrower than the reference shape, so nothing designed
// for that shape falls off the sides.
public sealed class CameraResizer : Component
{
    public Vector2 Ratio;
    public float Coefficient = 1f;
    public Camera? cam;

    protected override void OnCreated()
    {
        if (cam is null || DeviceInfo.ScreenWidth == 0 || DeviceInfo.ScreenHeight == 0) return;
        var screenRatio = DeviceInfo.ScreenWidth / (float)DeviceInfo.ScreenHeight;
        var k = Coefficient * (Ratio.X / Ratio.Y) / screenRatio;
        if (k > 1f) cam.orthographicSize *= k;
    }
}
