using Quillo.Engine.Cameras;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

// Holds the camera inside the level just built: left and right from the level's two camera
// markers, top and bottom from two fixed heights.
public sealed class CameraBoundariesSetter : Component
{
    public string startName = "StartCamera";
    public string endName = "EndCamera";
    public float topBoundary = 5f;
    public float botBoundary = -5f;
    public NumericBoundaries? bounds;

    public void SetCameraBoundaries()
    {
        if (bounds is null)
        {
            EngineLog.Error($"{this}: no camera boundaries to set");
            return;
        }
        if (MarkerX(startName) is { } left) bounds.leftBoundary = left;
        if (MarkerX(endName) is { } right) bounds.rightBoundary = right;
        bounds.bottomBoundary = botBoundary;
        bounds.topBoundary = topBoundary;
    }

    // A level without a marker keeps the previous value on that side, with an error that names it.
    private float? MarkerX(string markerName)
    {
        var marker = SceneObject.Find(markerName);
        if (marker is not null) return marker.Transform.Position.X;
        EngineLog.Error($"{this}: the level has no '{markerName}'; that camera boundary is left as it was");
        return null;
    }
}
