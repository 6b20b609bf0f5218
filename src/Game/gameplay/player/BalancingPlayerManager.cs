/*
 * Converts a screen point to world space and keeps a copy of the template there: made on enable,
 * moved every update, destroyed on disable. Creation also undoes the camera zoom and position a
 * played level left behind.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Scene;

// Hangs the menu's dummy character from a point of the screen while the menu is shown.
public sealed class BalancingPlayerManager : Component
{
    // A UI element: its position is in screen pixels.
    public Transform? hookPoint;
    public SceneObject? balancingTemplate;

    [NonSerialized] public Vector2 hookPos;
    [NonSerialized] public SceneObject? balancing;

    protected override void OnCreated()
    {
        hookPos = HookInWorld();
        // A finish zooms this static camera in, so the size recorded by TakeCamera is restored;
        // with no live camera there is nothing to undo.
        if (PlayerController.camera is not { IsDestroyed: false } known) return;
        known.orthographicSize = PlayerController.initialCameraZoom;
        known.GetComponent<CameraFollow>()?.MoveInstantlyTo(Vector2.Zero);
    }

    protected override void OnEnabled()
    {
        if (balancingTemplate is null) return;
        balancing = Instantiate(balancingTemplate, new Vector3(hookPos, 0f), Quaternion.Identity);
    }

    protected override void OnDisabled()
    {
        if (balancing is not null && !balancing.IsDestroyed) Destroy(balancing);
        balancing = null;
    }

    protected override void OnUpdate()
    {
        hookPos = HookInWorld();
        if (balancing is { IsDestroyed: false } dummy) dummy.Transform.Position = new Vector3(hookPos, dummy.Transform.Position.Z);
    }

    private Vector2 HookInWorld()
    {
        var view = CameraFollow.Main?.Camera;
        // Without a hook or camera the last position is returned, zero at first, so the dummy
        // stays put.
        if (hookPoint is null || view is null) return hookPos;
        var screen = hookPoint.Position;
        return view.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
    }
}
