using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Tolvar.Tools.UI;

// Spins its element at a steady speed, in degrees per second about each axis.
public sealed class UIRotator : Component
{
    public Vector3 rotationSpeed = new(0f, 0f, 180f);

    private Transform? t;

    protected override void OnCreated() => t = Transform;

    protected override void OnUpdate()
    {
        if (t is null) return;
        t.EulerAngles += rotationSpeed * Time.DeltaTime;
    }
}
