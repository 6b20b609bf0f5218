using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Quillo.Game.Tests.Gameplay.Player;

// The game scene past its splash with no level, a spawn point and targets placed by the test, and
// the real player template made there, as the level manager makes it; its screen is the in-game one.
public sealed class PlayerWorld : IDisposable
{
    // Where a finger presses: the middle of the screen, on no button.
    public static readonly Vector2 PressPoint = new(540f, 1100f);

    public PlayerWorld(Vector2 spawn, params Vector2[] targets)
    {
        World = new TestWorld();
        // Past the splash, so its leaving does not bring the main menu over the finger mid-test.
        World.RunUntilMainMenu();
        var screens = World.Screens;
        screens.mainMenuCanvas!.SetActive(false);
        screens.inGameCanvas!.SetActive(true);
        SpawnPoint = spawn;
        new SceneObject(LevelsManager.currentSpawnName).Transform.Position = new Vector3(spawn, 0f);
        foreach (var at in targets) Targets.Add(AddTarget(at));
    }

    public TestWorld World { get; }

    public Vector2 SpawnPoint { get; }

    public List<Target> Targets { get; } = [];

    public PlayerController Player => PlayerController.player ?? throw new InvalidOperationException("no player");

    public Body Body => Player._rb!;

    public Vector2 Position => Flat(Player.Transform.Position);

    public CameraFollow Follow => World.Hub.camera!.GetComponent<CameraFollow>()!;

    // A target like the patterns' ones: a body for the rope to hold and a target component.
    public static Target AddTarget(Vector2 at, string name = "Target")
    {
        var made = new SceneObject(name);
        made.Transform.Position = new Vector3(at, 0f);
        made.AddComponent<Body>().Type = BodyType.Static;
        return made.AddComponent<Target>();
    }

    // A wide floor whose top is at the given height.
    public void AddFloor(float top)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(40f, 1f);
    }

    // Makes the player as the level manager does and waits until it may grab.
    public PlayerController Spawn()
    {
        SceneObject.Instantiate(World.Hub.playerTemplate!.SceneObject, new Vector3(SpawnPoint, 0f), Quaternion.Identity);
        World.RunUntil(() => PlayerController.player is { canGrap: true });
        return Player;
    }

    public void Press() => World.Host.Input.Press(PressPoint);

    public void Release() => World.Host.Input.Release(PressPoint);

    public void RunFrames(int count = 1) => World.RunFrames(count);

    public void RunSeconds(double seconds) => World.RunSeconds(seconds);

    // Puts the player somewhere with a velocity, between frames, as if it had flown there.
    public void Throw(Vector2 at, Vector2 velocity)
    {
        Body.Position = at;
        Body.Velocity = velocity;
    }

    // Runs frames until the player is taken off for a respawn; false when it never is.
    public bool DiesWithin(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.RunFrames(1);
            if (!Player.canGrap) return true;
        }
        return false;
    }

    public float GameTime => Time.ScaledTime;

    public void Dispose() => World.Dispose();

    public static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
