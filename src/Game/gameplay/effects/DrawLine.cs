using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// Keeps a line drawn from this object to another one.
public sealed class DrawLine : Component
{
    public LineRenderer? lr;
    public SceneObject? go;

    protected override void OnUpdate()
    {
        if (lr is null || go is null || go.IsDestroyed) return;
        if (lr.PositionCount < 2) lr.PositionCount = 2;
        lr.SetPosition(0, Transform.Position);
        lr.SetPosition(1, go.Transform.Position);
    }
}
