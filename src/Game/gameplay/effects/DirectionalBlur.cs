using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Time;

// A blur along the lines through a screen point. Its strength follows the progress by critically
// damped smoothing over smoothTime, scaled by the screen's density so it looks alike on every screen.
public sealed class DirectionalBlur : CameraEffect
{
    public const float DefaultDpi = 458f;

    public float smoothTime;
    public float blurStrength;
    public Vector2 ScreenSpaceCenter;
    public float actualProgress;
    public float progressVelocity;

    public static float Dpi => DeviceInfo.ScreenDpi > 0f ? DeviceInfo.ScreenDpi : DefaultDpi;

    protected override void OnCreated()
    {
        if (shader is not { IsSupported: true })
        {
            Enabled = false;
            EngineLog.Error("Shader not supported");
            return;
        }
        base.OnCreated();
        material!.SetFloat("_ScreenDensity", Dpi);
    }

    protected override void PrepareMaterial(Material material)
    {
        actualProgress = Damping.Approach(actualProgress, Progress, ref progressVelocity, smoothTime, Time.DeltaTime);
        material.SetVector("_Center", AsVector(ScreenSpaceCenter));
        material.SetFloat("_Progress", actualProgress * blurStrength * Dpi);
    }
}
