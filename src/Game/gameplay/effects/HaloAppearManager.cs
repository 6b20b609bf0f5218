using System.Numerics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools;

// Grows its object in from nothing each time it is shown, in real time.
public sealed class HaloAppearManager : Component
{
    public float appearDuration = 0.3f;

    private Action<float>? grow;

    protected override void OnEnabled()
    {
        if (this.IsDestroyed()) return;
        Transform.LocalScale = Vector3.Zero;
        grow ??= SetScale;
        Extensions.CountTo(0f, 1f, appearDuration, grow, null, Easings.EasingFunctions.Linear);
    }

    private void SetScale(float scale)
    {
        if (this.IsDestroyed()) return;
        Transform.LocalScale = new Vector3(scale);
    }
}
