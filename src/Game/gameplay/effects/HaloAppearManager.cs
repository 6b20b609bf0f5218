using System.Numerics;
using Quillo.Engine.Scene;
using Time = Quillo.Engine.Time.Time;

// Grows its object in from nothing each time it is shown, in real time. It grows in its own updates
// rather than in a routine, so a target changing its look often costs nothing.
public sealed class HaloAppearManager : Component
{
    public float appearDuration = 0.3f;

    private bool isGrowing;
    private double grown;
    private double lastTime;

    protected override void OnEnabled()
    {
        if (this.IsDestroyed()) return;
        Transform.LocalScale = Vector3.Zero;
        isGrowing = true;
        grown = 0.0;
        lastTime = Time.RealtimeSinceStartupAsDouble;
    }

    protected override void OnUpdate()
    {
        if (!isGrowing) return;
        var now = Time.RealtimeSinceStartupAsDouble;
        grown += now - lastTime;
        lastTime = now;
        if (grown >= appearDuration)
        {
            isGrowing = false;
            Transform.LocalScale = Vector3.One;
            return;
        }
        Transform.LocalScale = new Vector3((float)(grown / appearDuration));
    }
}
