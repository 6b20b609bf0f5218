using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Game.App;

// Hooks the ball to the fixed point while the pointer is held and keeps the rope line on it.
public sealed class SwingCheck : Component
{
    public LineRenderer? rope;
    public ParticleEmitter? sparks;

    private readonly Vector3[] ropePoints = new Vector3[2];
    private Body? body;
    private SpringJoint? spring;
    private Vector3 startPosition;

    public bool IsHooked => spring is { Enabled: true };

    protected override void OnCreated()
    {
        body = GetComponent<Body>();
        spring = GetComponent<SpringJoint>();
        startPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        // A tap inside one frame is a press and a release: hook, then let go.
        var overUI = UIPointer.IsPointerOverUI;
        if (Input.PointerDown && !overUI) Hook();
        if (Input.PointerUp && !overUI) Release();
        LayOutRope();
    }

    public void Hook()
    {
        if (spring is null || spring.Enabled) return;
        spring.Enabled = true;
        sparks?.Play();
    }

    public void Release()
    {
        if (spring is null) return;
        spring.Enabled = false;
    }

    public void ResetBall()
    {
        if (body is null) return;
        Transform.Position = startPosition;
        body.Velocity = Vector2.Zero;
        Hook();
    }

    private void LayOutRope()
    {
        if (rope is null) return;
        rope.Enabled = IsHooked;
        if (!IsHooked) return;
        ropePoints[0] = new Vector3(SwingCheckScene.HookPoint, 0f);
        ropePoints[1] = Transform.Position;
        rope.SetPositions(ropePoints);
    }
}
