namespace Quillo.Engine.Drawing;

// The size every frame is drawn at, in design pixels; the window scales it to fit the screen.
public static class DesignResolution
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const float Aspect = Width / (float)Height;
}
