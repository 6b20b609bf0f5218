using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Scene;

// The swinging character. It registers itself as the one player of the level when it is created
// and stands at the level's spawn point.
public sealed class PlayerController : Component
{
    // The registered player of the current level; none between levels.
    public static PlayerController? player;

    // The game camera, taken from the camera follow once, and its size when first seen.
    public static Camera? camera;
    public static float initialCameraZoom;
    // The camera's top boundary when the first player was made; the end screen eases back to it.
    public static float initialBoundary;

    // Deaths after which the skip button is offered.
    public int nbOfDeathBeforeSkip = 5;

    [NonSerialized] public Vector2 startingPos;

    public int deathCount { get; set; }

    protected override void OnCreated()
    {
        if (camera is null || camera.IsDestroyed)
        {
            camera = CameraFollow.Main?.Camera;
            if (camera is not null) initialCameraZoom = camera.orthographicSize;
            if (GameManager.Instance?.levelManager?.cameraBoundariesSetter is { } setter) initialBoundary = setter.topBoundary;
        }
        if (player is not null && player != this && !player.IsDestroyed) Destroy(player.SceneObject);
        player = null;
        var spawn = SceneObject.Find(LevelsManager.currentSpawnName);
        if (spawn is not null) startingPos = new Vector2(spawn.Transform.Position.X, spawn.Transform.Position.Y);
        Transform.Position = new Vector3(startingPos, Transform.Position.Z);
        player = this;
    }
}
