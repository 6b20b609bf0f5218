/*
 * Holds the references to the scene's managers and runs the actions that cut across them: pausing,
 * going home, skipping a level and freeing memory. OnCreated registers the first live hub as
 * Instance and measures the camera, and OnStart then subscribes that hub to closed interstitials.
 * SetupCamera fills the static cameraSize before it places the borders, since PlaceGO scales and
 * positions them from it. The manager fields may be empty, and most actions skip a manager that is
 * absent.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;
using PackagedResources = Quillo.Engine.Resources.Resources;

// The hub of the game scene: the service locator through which the game reaches its managers. At
// creation it fixes the frame rate and hangs the three invisible border objects just outside the
// camera's view (the player dies on touching them).
public sealed partial class GameManager : Component
{
    public enum BorderPosition
    {
        Top = 0,
        Bot = 1,
        Left = 2,
        Right = 3,
    }

    private const int FrameRate = 60;
    private const float ColliderPush = 0.6f;

    public const string BottomBorderName = "CameraLimitsBottom";
    public const string LeftBorderName = "CameraLimitsLeft";
    public const string RightBorderName = "CameraLimitsRight";

    // The registered hub. A hub of a scene that has since been unloaded no longer counts.
    public static GameManager? Instance
    {
        get => instance is { IsDestroyed: false } ? instance : null;
        private set => instance = value;
    }

    // World size of the camera view: x the width, y the height.
    public static Vector2 cameraSize;

    private static GameManager? instance;

    public Camera? camera;
    /// <summary>
    /// A fraction of the distance from the camera's centre to its edge: at 0.05, a view 10 high
    /// puts the bottom border 5.25 below the centre instead of 5.
    /// </summary>
    public float percentageBorderMargin = 0.05f;
    public PlayerController? playerTemplate;
    public LevelsManager? levelManager;
    public UIManager? uiManager;
    public AnalyticsManager? analyticsManager;
    public ColorChanger? colorChanger;
    public AdsManagerOld? adsManagerOld;
    public ShopManager? shopManager;
    public AchievementManager? achievementManager;
    public Patcher? patcher;
    public ModeManager? modeManager;

    protected override void OnCreated()
    {
        Time.TargetFrameRate = FrameRate;
        if (Instance is not null)
        {
            // A live hub is already registered, so this one removes its own component and leaves
            // the registered hub and its borders alone. Only the component is passed to Destroy,
            // not the object it sits on.
            Destroy(this);
            return;
        }
        Instance = this;
        SetupCamera();
    }

    protected override void OnStart()
    {
        if (instance == this) MonetizationManager.Instance.InterstitialClosed += OnInterstitialClosed;
    }

    protected override void OnDestroyed() => MonetizationManager.Instance.InterstitialClosed -= OnInterstitialClosed;

    public void Pause()
    {
        Time.TimeScale = 0f;
        Time.PhysicsStep = 0f;
    }

    public void UnPause()
    {
        Time.TimeScale = 1f;
        // A step of 0.02 seconds gives 50 physics steps per second of game time.
        Time.PhysicsStep = 0.02f;
    }

    public void GoHome()
    {
        // Time runs again first, so a game left from the pause does not stay frozen at home.
        UnPause();
        if (PlayerController.player is { } player && !player.IsDestroyed) Destroy(player.SceneObject);
        levelManager?.UnloadLevel();
        // A failed display is turned into a plain false, and the race is stopped below without
        // waiting for the display to end.
        adsManagerOld?.ShowEndGameDisplay().Catch(_ => false).Done();
        RaceGhostsManager.Instance?.StopRace();
    }

    /// <summary>
    /// Offers a rewarded ad in exchange for ending the level as won. The button is disabled and
    /// time is paused while the ad is pending, so a second tap cannot start another request. Only
    /// the reward callback shows the end screen and sends the result; a closed or failed ad just
    /// gives control back.
    /// </summary>
    public void SkipLevel()
    {
        var skipButton = uiManager?.skipButtonAnimator?.GetComponent<Button>();
        if (skipButton is not null) skipButton.Interactable = false;
        Pause();
        var location = levelManager?.gameMode == LevelsManager.GameMode.Challenge ? "SkipChallenge" : "Skip";

        // This can run twice, once from the reward and once from Then. It only sets fixed values,
        // so the second run changes nothing.
        void Restore()
        {
            if (skipButton is not null) skipButton.Interactable = true;
            Extensions.SetTimeScale(1f);
        }

        // Without an ads manager no reward can be earned, so the level goes on unskipped.
        if (adsManagerOld is null)
        {
            Restore();
            return;
        }
        adsManagerOld.StartRewarded(location, () =>
            {
                uiManager?.ShowEndGame();
                analyticsManager?.SendEnd(true, -1);
                Restore();
            })
            .Then(Restore)
            .Catch(_ => Restore())
            .Done();
    }

    // Measures the view and places the borders.
    public void SetupCamera()
    {
        if (camera is null)
        {
            EngineLog.Error($"{this}: no camera to measure");
            return;
        }
        // orthographicSize is half the view's height: a size of 5 with an aspect of 0.5 gives a
        // view 5 wide and 10 high.
        cameraSize.Y = 2f * camera.orthographicSize;
        cameraSize.X = cameraSize.Y * camera.Aspect;
        // The top of the view gets no border here.
        PlaceChild(BottomBorderName, BorderPosition.Bot);
        PlaceChild(LeftBorderName, BorderPosition.Left);
        PlaceChild(RightBorderName, BorderPosition.Right);
    }

    // Scales a border to span the view's width (top, bottom) or height (sides) and hangs it just
    // beyond that edge, its collider pushed a little further out.
    public void PlaceGO(SceneObject border, BorderPosition position)
    {
        var size = border.GetComponent<SpriteRenderer>()?.DrawnSize ?? Vector2.One;
        var horizontal = position is BorderPosition.Top or BorderPosition.Bot;
        var spanned = horizontal ? size.X : size.Y;
        // One factor scales the whole border, so its thickness grows with its length: a sprite 2
        // wide in a view 5 wide is scaled by 2.5. A sprite that spans nothing keeps its scale,
        // which avoids a division by zero.
        if (spanned > 0f) border.Transform.SetScale((horizontal ? cameraSize.X : cameraSize.Y) / spanned);
        var (offset, placement) = position switch
        {
            BorderPosition.Top => (new Vector2(0f, ColliderPush), new Vector3(0f, 0.5f * cameraSize.Y, 0f)),
            BorderPosition.Bot => (new Vector2(0f, -ColliderPush), new Vector3(0f, -0.5f * cameraSize.Y, 0f)),
            BorderPosition.Left => (new Vector2(-ColliderPush, 0f), new Vector3(-0.5f * cameraSize.X, 0f, 0f)),
            _ => (new Vector2(ColliderPush, 0f), new Vector3(0.5f * cameraSize.X, 0f, 0f)),
        };
        var collider = border.GetComponent<BoxCollider>();
        if (collider is not null) collider.Offset = offset;
        // The camera must be set by now. SetupCamera has checked it, and another caller has to do
        // so itself.
        border.Transform.Position = camera!.Transform.Position + placement * (1f + percentageBorderMargin);
    }

    public void Free() => FreeMemory(null);

    public void FreeMemory(Action? action)
    {
        EngineLog.Log("Memory System: " + DeviceInfo.SystemMemoryMegabytes + "Mb");
        EngineLog.Log("Memory Graphics: " + DeviceInfo.GraphicsMemoryMegabytes + "Mb");
        EngineLog.Debug("Memory: Starting to free...");
        var release = PackagedResources.UnloadUnusedAssets();
        // The release goes on over several frames, so its end is polled for, and the action runs
        // only after IsDone. A null action just frees.
        this.Wait(() => release.IsDone, () =>
        {
            EngineLog.Debug("Memory: Done freeing...");
            action?.Invoke();
        });
    }

    private void PlaceChild(string name, BorderPosition position)
    {
        // The borders are found by name among the camera's children, so renaming one in the scene
        // loses it. A missing border is logged and the others are still placed.
        var border = camera!.Transform.Find(name);
        if (border is null)
        {
            EngineLog.Error($"{this}: the camera has no child '{name}'");
            return;
        }
        PlaceGO(border.SceneObject, position);
    }

    // A closed interstitial gives game time back; one that failed leaves it as it is.
    private static void OnInterstitialClosed(string? error)
    {
        if (string.IsNullOrEmpty(error)) Extensions.SetTimeScale(1f);
    }
}
