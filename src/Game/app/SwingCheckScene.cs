/*
 * Builds the swing test scene in code. Build makes the camera, hook, ball and rope, hands the rope
 * and sparks to a SwingCheck on the ball, and then BuildInterface adds the title and a button
 * wired to that same SwingCheck. From there SwingCheck does the work each update: it switches the
 * ball's spring on and off with the pointer and lays the rope between HookPoint and the ball.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Game.App;

// A test scene for the engine's moving parts in one picture: a ball hanging from a spring to a
// fixed hook, the rope drawn as a line, a trail behind the ball, a burst of sparks at the hook,
// and a button with a label. Holding the pointer hooks the ball, releasing lets it fly.
public static class SwingCheckScene
{
    /// <summary>
    /// Must stay a constant, since GameScenes.IsKnown matches it in a pattern.
    /// </summary>
    public const string Name = "SwingCheck";
    public const int BuildIndex = 2;
    /// <summary>
    /// Shared by the hook's sprite, the spring's anchor, the ball's start and SwingCheck's rope
    /// end, so moving it moves them together.
    /// </summary>
    public static readonly Vector2 HookPoint = new(0f, 3f);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographicSize = 6f;
        camera.backgroundColor = new Color(34, 46, 70);

        var hook = new SceneObject("Hook");
        hook.Transform.Position = new Vector3(HookPoint, 0f);
        Shape(hook, ShapeSprites.Circle(40), new Color(250, 210, 90), order: 2);
        var sparks = hook.AddComponent<ParticleEmitter>();
        sparks.playOnStart = true;
        // No steady stream, only the burst of 40; SwingCheck.Hook plays it again each time it
        // switches the spring back on.
        sparks.rateOverTime = 0f;
        sparks.bursts.Add(new ParticleBurst(0f, 40));
        sparks.startLifetime = 3f;
        sparks.startSpeed = 2.5f;
        sparks.startSize = 0.18f;
        sparks.startColor = new Color(255, 170, 60);
        sparks.duration = 3f;

        var ball = new SceneObject("Ball");
        // Starts at (3, 2), about 3.16 from the hook (the root of 9 + 1), so the spring of length
        // 3 begins slightly stretched.
        ball.Transform.Position = new Vector3(HookPoint.X + 3f, HookPoint.Y - 1f, 0f);
        Shape(ball, ShapeSprites.Circle(70), new Color(240, 90, 110), order: 3);
        var body = ball.AddComponent<Body>();
        body.SleepingAllowed = false;
        ball.AddComponent<CircleCollider>().Radius = 0.35f;
        var spring = ball.AddComponent<SpringJoint>();
        spring.AutoConfigureDistance = false;
        spring.ConnectedAnchor = HookPoint;
        spring.Distance = 3f;
        spring.Frequency = 2.5f;
        spring.DampingRatio = 0.1f;
        var trail = new SceneObject("Trail");
        trail.Transform.SetParent(ball.Transform, keepWorldPlacement: false);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.time = 1.2f;
        trailRenderer.startWidth = 0.5f;
        trailRenderer.colorGradient = ColorGradient.Between(new Color(255, 140, 160), new Color(255, 140, 160, 0));

        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.width = 0.08f;
        rope.color = new Color(235, 235, 220);
        // Below the hook (2) and the ball (3), so both cover the rope's ends.
        rope.sortingOrder = 1;

        // Added after the ball is placed and has its Body and SpringJoint, because SwingCheck's
        // OnCreated looks those up and keeps the position that a reset returns to.
        var swing = ball.AddComponent<SwingCheck>();
        swing.rope = rope;
        swing.sparks = sparks;

        BuildInterface(swing);
    }

    private static void BuildInterface(SwingCheck swing)
    {
        // SwingCheck ignores presses and releases over the UI, so pressing the button does not
        // also hook the ball.
        new SceneObject("EventSystem").AddComponent<UIPointer>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = 10;

        var title = RectTransform.CreateTopLeft("Title", canvas.Transform, new Vector2(0, 120), new Vector2(1080, 120));
        var titleText = title.SceneObject.AddComponent<UIText>();
        titleText.text = "Hold to hook, release to fly";
        titleText.fontSize = 56f;
        titleText.alignment = UIAlignment.MiddleCenter;

        // Centred on the 1080-wide layout: (1080 - 400) / 2 = 340.
        var buttonRect = RectTransform.CreateTopLeft("ResetButton", canvas.Transform, new Vector2(340, 1640), new Vector2(400, 140));
        var image = buttonRect.SceneObject.AddComponent<UIImage>();
        image.Color = new Color(90, 200, 140);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // ResetBall hooks the ball itself after moving it back and stopping it, as the button's
        // press never reaches Hook.
        button.onClick.AddListener(swing.ResetBall);
        var label = RectTransform.CreateTopLeft("Label", buttonRect.Transform, Vector2.Zero, new Vector2(400, 140));
        var labelText = label.SceneObject.AddComponent<UIText>();
        labelText.text = "Reset";
        labelText.fontSize = 64f;
        labelText.alignment = UIAlignment.MiddleCenter;
        labelText.Color = new Color(20, 40, 30);
    }

    private static void Shape(SceneObject target, Sprite sprite, Color color, int order)
    {
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.sortingOrder = order;
    }
}
