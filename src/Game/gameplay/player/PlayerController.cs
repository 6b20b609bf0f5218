using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools;
using Tolvar.Services.GameTools.Haptics;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Sequences;

// The swinging character. While the screen is pressed its spring joint ties it to the nearest
// target and a rope is drawn between them; on release it flies on with its momentum and a small
// upward kick. Leaving the level (below -10 on either axis) or touching a camera border while
// unhooked kills it, and it comes back at the spawn point; landing on the finish from above ends
// the level in slow motion. With a balancingHook it is the menu's dummy, hanging there for good.
public sealed partial class PlayerController : Component
{
    public const string TrailName = "Trail";
    public const string BorderPrefix = "CameraLimits";
    public const string FinishName = "Finish";
    public const string ForceFinishName = "ForceFinish";
    public const string FinishEffectName = "FX";
    public const string LevelClearedText = "Level Cleared";
    // Below this on either axis, an unhooked player has left the level.
    public const float FallLimit = -10f;
    // The rope sprite is a third of a unit long at scale 1.
    private const float RopeLengthPerScale = 3f;
    private const float SlowMotionScale = 0.05f;
    private const float SlowMotionSeconds = 1f;
    private const float EndScreenDelay = 1f;

    // From the finish until the end screen shows.
    private bool endScreenPending;
    private const float ZoomSeconds = 0.5f;
    private const float ZoomBoundaryWidening = 10f;
    private const float ZoomFocusSmoothness = 0.25f;

    // The registered real player of the current level; none between levels.
    public static PlayerController? player;
    public static Camera? camera;
    public static float initialCameraZoom;
    public static float initialBoundary;
    public static ForwardFocus? forwardFocus;
    public static float initialForwardFocus = 1f;
    public static float initialForwardFocusSmoothness = 0.5f;
    // The finish's confetti copied ahead (PrepareConfettis), and the template it was copied from.
    private static SceneObject? preparedConfettis;
    private static SceneObject? preparedFrom;

    public Transform? ropeSprite;
    public bool ropeImpulseActive = true;
    public float ropeImpulseForce = 0.05f;
    public float ropeImpulseCooldown = 0.5f;
    public SceneObject? spawnFX;
    public float timeToSpawn = 0.75f;
    public float growthDuration = 0.25f;
    public PlayerAnimationController? animationController;
    public PlayerGhostController? ghostController;
    public float cameraZoomOnEndGame = 7f;
    public Body? balancingHook;
    public SceneObject? confettisTemplate;
    public int nbOfDeathBeforeSkip = 5;
    public float angularMultiplier = 1f;

    [NonSerialized] public Vector2 startingPos;
    [NonSerialized] public List<Target> targets = new();
    [NonSerialized] public Target? closestTarget;
    [NonSerialized] public SpriteRenderer? finishLine;
    [NonSerialized] public Vector2 finishSize;
    [NonSerialized] public bool finished;
    [NonSerialized] public bool canGrap;
    [NonSerialized] public float initialScale;
    [NonSerialized] public bool canRespawn = true;
    [NonSerialized] public float ropeScaleX = -1f;
    [NonSerialized] public float lastImpulse;

    private CircleCollider? circle;
    private SpringJoint? joint;
    private TrailRenderer? trail;
    private Animator? animator;
    private bool skinPending;
    private bool dummyGrabPending;
    // The level's targets and finish as the level found them once built (UseLevelLookups).
    private List<Target>? levelTargets;
    private FinishScript? levelFinish;

    public bool isReal { get; private set; }

    public Target? hookedTarget { get; private set; }

    public int deathCount { get; set; }

    public Transform _t => Transform;

    public Body? _rb { get; private set; }

    public SpringJoint? Joint => joint;

    private bool IsHooked => hookedTarget is not null;

    private bool IsRopeShown => ropeSprite is not null && ropeSprite.SceneObject.ActiveSelf;

    private static GameManager? Hub => GameManager.Instance;

    private static UIManager? Screens => Hub?.uiManager;

    private static LevelsManager.GameMode Mode => Hub?.levelManager?.gameMode ?? LevelsManager.GameMode.Normal;

    protected override void OnCreated()
    {
        isReal = balancingHook is null;
        if (nbOfDeathBeforeSkip < 1) nbOfDeathBeforeSkip = 1;
        _rb = GetComponent<Body>();
        circle = GetComponent<CircleCollider>();
        joint = GetComponent<SpringJoint>();
        animator = GetComponent<Animator>();
        trail = Transform.Find(TrailName)?.SceneObject.GetComponent<TrailRenderer>();
        // The rope lives in world space.
        ropeSprite?.SetParent(null);
        UpdateSkin(false);
        if (!isReal)
        {
            dummyGrabPending = true;
            return;
        }
        TakeCamera();
        if (player is not null && player != this && !player.IsDestroyed) Destroy(player.SceneObject);
        player = null;
        var spawn = SceneObject.Find(LevelsManager.currentSpawnName);
        if (spawn is not null) startingPos = Flat(spawn.Transform.Position);
        Screens?.pauseButton?.SetActive(true);
        initialScale = Transform.LocalScale.X;
        deathCount = 0;
        Spawn();
        ghostController?.Spawn();
        FollowWithCamera();
        var finish = levelFinish;
        if (levelTargets is { } found && LevelLookupsHold(found, finish)) targets = found;
        else
        {
            targets = SceneObject.FindObjectsOfType<Target>();
            finish = SceneObject.FindObjectOfType<FinishScript>();
        }
        levelTargets = null;
        levelFinish = null;
        finishLine = finish?.GetComponent<SpriteRenderer>();
        finishSize = finishLine?.sprite?.Size ?? Vector2.Zero;
        player = this;
        Screens?.HideSkipButton();
    }

    protected override void OnStart() => UpdateSkin(false);

    protected override void OnDestroyed()
    {
        if (ropeSprite is not null && !ropeSprite.SceneObject.IsDestroyed) Destroy(ropeSprite.SceneObject);
        if (player == this) player = null;
        LeaveSlowMotion();
    }

    protected override void OnUpdate()
    {
        if (skinPending) UpdateSkin(false);
        if (!isReal)
        {
            if (dummyGrabPending)
            {
                dummyGrabPending = false;
                Grab();
            }
            setupLR();
            return;
        }
        if (!canGrap || !IsInGameScreenActive() || animationController?.currentState == PlayerState.Finished) return;
        UpdateClosestTarget();
        var position = Transform.Position;
        if (!IsHooked && (position.X < FallLimit || position.Y < FallLimit))
        {
            Respawn(true);
            return;
        }
        if (Input.PointerDown && !Extensions.IsTouchOverUIObject(null)) Grab();
        else if (Input.PointerUp && !Extensions.IsTouchOverUIObject(null) && joint is { Enabled: true }) Ungrab();
        setupLR();
    }

    // The first skin that has its look; until the shop has one, asked again every frame.
    public void UpdateSkin(bool firstFrame)
    {
        var skin = Hub?.shopManager?.selected;
        if (skin?.GetScriptable() is null)
        {
            skinPending = true;
            return;
        }
        skinPending = false;
        if (animator is not null) animator.Controller = skin.GetAnimatorController();
    }

    // Nearest target by 2D distance, the earlier one in the list on a tie.
    public void UpdateClosestTarget()
    {
        var own = Flat(Transform.Position);
        Target? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var candidate in targets)
        {
            if (candidate is null || candidate.IsDestroyed) continue;
            var distance = Vector2.Distance(own, Flat(candidate.Transform.Position));
            if (distance >= nearestDistance) continue;
            nearest = candidate;
            nearestDistance = distance;
        }
        if (hookedTarget is not null && nearest != closestTarget && closestTarget != hookedTarget) closestTarget?.MarkNormal(false);
        if (nearest is not null && nearest == hookedTarget)
        {
            closestTarget = nearest;
            return;
        }
        if (closestTarget is not null && closestTarget != hookedTarget && closestTarget != nearest) closestTarget.MarkNormal(false);
        closestTarget = nearest;
        closestTarget?.MarkAsClosest();
    }

    public void Grab()
    {
        if (joint is null) return;
        var anchorBody = isReal ? closestTarget?.rb : balancingHook;
        if (anchorBody is null) return;
        joint.ConnectedBody = anchorBody;
        joint.AutoConfigureDistance = false;
        joint.Distance = Vector2.Distance(Flat(Transform.Position), Flat(anchorBody.Transform.Position)) - joint.Anchor.Length();
        joint.Enabled = true;
        ropeSprite?.SceneObject.SetActive(true);
        if (isReal)
        {
            var target = closestTarget!;
            target.MarkAsHooked();
            hookedTarget = target;
            target.GetComponent<TargetMover>()?.OnHooked();
            FeedbackHapticHandler.Trigger(FeedbackHapticType.ImpactMedium);
            setupLR();
        }
        animationController?.SetState(PlayerState.Hook, false);
    }

    public void Ungrab()
    {
        if (!isReal || hookedTarget is null || joint is not { Enabled: true }) return;
        joint.Enabled = false;
        joint.ConnectedBody = null;
        if (ropeSprite is not null)
        {
            ropeSprite.SceneObject.SetActive(false);
            ropeSprite.SetScaleY(0f);
        }
        hookedTarget.MarkNormal(false);
        hookedTarget = null;
        closestTarget?.MarkAsClosest();
        var now = Time.ScaledTime;
        if (ropeImpulseActive && now - lastImpulse > ropeImpulseCooldown)
        {
            lastImpulse = now;
            _rb?.AddImpulse(new Vector2(0f, ropeImpulseForce));
        }
        animationController?.SetState(PlayerState.Roll, false);
    }

    // Lays the rope from the player's anchor to the hook, the player facing the hook.
    public void setupLR()
    {
        if (!IsRopeShown || joint is null) return;
        var anchorObject = isReal ? hookedTarget?.Transform : balancingHook?.Transform;
        if (anchorObject is null) return;
        var anchor = anchorObject.Position;
        var own = Transform.Position;
        var toAnchor = Flat(anchor) - Flat(own);
        if (toAnchor.LengthSquared() > 0f) Transform.Up = new Vector3(Vector2.Normalize(toAnchor), 0f);
        var up = Transform.Up;
        var ropeStart = own + up * joint.Anchor.Y * Transform.LocalScale.Y;
        var rope = ropeSprite!;
        rope.Up = up;
        var d = anchor - ropeStart;
        d.Z = 0f;
        rope.Position = new Vector3(Flat(ropeStart + d / 2f), rope.Position.Z);
        var length = RopeLengthPerScale * d.Length();
        if (ghostController?.saveToSettingsAsset == true)
        {
            if (ropeScaleX < 0f) ropeScaleX = rope.LocalScale.X;
            rope.LocalScale = new Vector3(ropeScaleX, length, 1f);
        }
        else rope.SetScaleY(length);
    }

    public void AddTarget(Target target) => targets.Add(target);

    // The targets and finish the level found once it was built, for this player, copied ahead, to
    // take when it wakes instead of searching the whole scene in its spawn frame.
    public void UseLevelLookups(List<Target> found, FinishScript? finish)
    {
        levelTargets = found;
        levelFinish = finish;
    }

    // Nothing in a built level makes targets or a finish; one gone or switched off since it was built
    // has the player search again.
    private static bool LevelLookupsHold(List<Target> found, FinishScript? finish)
    {
        if (finish is not null && !IsFound(finish)) return false;
        foreach (var target in found)
        {
            if (!IsFound(target)) return false;
        }
        return true;
    }

    private static bool IsFound(Component component) => !component.IsDestroyed && component.SceneObject.ActiveInHierarchy;

    // The statics outlive a world: a new one (a test, an autoplayed run) starts without them.
    internal static void ForgetLevel()
    {
        player = null;
        camera = null;
        initialCameraZoom = 0f;
        initialBoundary = 0f;
        forwardFocus = null;
        initialForwardFocus = 1f;
        initialForwardFocusSmoothness = 0.5f;
        preparedConfettis = null;
        preparedFrom = null;
        preparedSpawnFX.Clear();
        preparedSpawnFXFrom = null;
    }

    private bool IsInGameScreenActive()
    {
        // A scene without screens (a test bench, a tool) plays on.
        var canvas = Screens?.inGameCanvas;
        return canvas is null || canvas.ActiveInHierarchy;
    }

    private void TakeCamera()
    {
        // A camera of a scene that has since gone counts as unknown: the new one is taken afresh.
        if (camera is { IsDestroyed: false } && !camera.SceneObject.IsDestroyed) return;
        var follow = CameraFollow.Main;
        camera = follow?.Camera;
        if (camera is null) return;
        initialCameraZoom = camera.orthographicSize;
        forwardFocus = follow!.GetComponent<ForwardFocus>();
        if (forwardFocus is not null)
        {
            initialForwardFocus = forwardFocus.leftFocus;
            initialForwardFocusSmoothness = forwardFocus.transitionSmoothness;
        }
        if (Hub?.levelManager?.cameraBoundariesSetter is { } setter) initialBoundary = setter.topBoundary;
    }

    private void FollowWithCamera()
    {
        camera?.GetComponent<CameraFollow>()?.AddTarget(Transform, 1f, 1f, 0f, Vector2.Zero);
        if (forwardFocus is { IsDestroyed: false })
        {
            forwardFocus.leftFocus = initialForwardFocus;
            forwardFocus.rightFocus = initialForwardFocus;
            forwardFocus.transitionSmoothness = initialForwardFocusSmoothness;
        }
        if (Hub?.levelManager?.cameraBoundariesSetter is not { } setter) return;
        setter.topBoundary = initialBoundary;
        setter.botBoundary = -initialBoundary;
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
