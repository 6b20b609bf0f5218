using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.UI;

namespace Tolvar.Tools.Extensions;

// Whether a UI element shows on the screen. UI corners are already in screen pixels, so the camera
// is not needed to tell.
public static class KerrowRectTrasformExtensions
{
    public static int CountCornersVisibleFrom(this RectTransform rect, Camera? camera)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var visible = 0;
        foreach (var corner in corners)
        {
            if (corner.X >= 0 && corner.X <= DeviceInfo.ScreenWidth && corner.Y >= 0 && corner.Y <= DeviceInfo.ScreenHeight) visible++;
        }
        return visible;
    }

    public static bool IsFullyVisibleFrom(this RectTransform rect, Camera? camera) => rect.CountCornersVisibleFrom(camera) == 4;

    public static bool IsVisibleFrom(this RectTransform rect, Camera? camera) => rect.CountCornersVisibleFrom(camera) > 0;

    public static bool IsFullyVisible(this RectTransform rect) => rect.IsFullyVisibleFrom(Camera.Main);

    public static bool IsVisible(this RectTransform rect) => rect.IsVisibleFrom(Camera.Main);
}
