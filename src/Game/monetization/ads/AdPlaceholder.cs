/*
 * Builds and runs the panel that stands in for a real ad. Show creates the canvas, its parts and
 * the component, starts the countdown and returns the placeholder; OnUpdate then refreshes the
 * text and the bar through ShowCountdown. Reaching zero raises no event and removes nothing:
 * whoever called Show has to time the end itself and call Remove. The close button only raises
 * ClosedEarly, so the subscriber also decides what an early close does.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;

namespace Tolvar.Services.Monetization.Ads.Provider;

// A simulated ad on screen: a full-window panel above everything else, the kind of ad, a countdown
// to its end with a bar that fills, and a close button. Closing it early is the player's choice; its
// end comes from the network that showed it.
public sealed class AdPlaceholder : Component
{
    public enum Kind
    {
        Rewarded = 0,
        Interstitial = 1,
    }

    public const string ObjectName = "SimulatedAd";
    public const int SortingOrder = 1000;

    public static readonly Color Backdrop = new(12, 14, 24);
    public static readonly Color RewardedCard = new(245, 196, 66);
    public static readonly Color InterstitialCard = new(86, 140, 230);
    private static readonly Color Ink = new(20, 22, 34);
    private static readonly Color Light = new(240, 240, 245);

    private UIText? countdown;
    private UIImage? bar;
    private string countdownPrefix = "";
    /// <summary>
    /// A moment on the real-time clock, not in game time, so the countdown goes on while
    /// AdTypeMechanism holds the time scale at 0.
    /// </summary>
    private float endsAt;
    private float duration;
    /// <summary>
    /// Starts at -1, which no countdown can reach, so the first ShowCountdown always writes the
    /// text.
    /// </summary>
    private int shownSeconds = -1;

    public event Action? ClosedEarly;

    public Kind AdKind { get; private set; }

    public Button? CloseButton { get; private set; }

    public static AdPlaceholder Show(Kind kind, float seconds)
    {
        var canvas = OverlayBuilder.Canvas(ObjectName, SortingOrder);
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        var root = canvas.Transform;
        var rewarded = kind == Kind.Rewarded;
        OverlayBuilder.Panel(root, "Backdrop", Vector2.Zero, OverlayBuilder.ScreenSize, Backdrop);
        OverlayBuilder.Panel(root, "Card", new Vector2(90, 520), new Vector2(900, 760), rewarded ? RewardedCard : InterstitialCard);
        OverlayBuilder.Text(root, "Title", new Vector2(90, 580), new Vector2(900, 160), rewarded ? "REWARDED AD" : "AD", 110f, Ink);
        OverlayBuilder.Text(root, "Subtitle", new Vector2(90, 760), new Vector2(900, 80), "Simulated ad network", 50f, Ink);
        OverlayBuilder.Panel(root, "Track", new Vector2(190, 1080), new Vector2(700, 40), Ink);
        var placeholder = canvas.SceneObject.AddComponent<AdPlaceholder>();
        placeholder.AdKind = kind;
        // Has the same position and size as the track, so its fill reads as progress along it.
        placeholder.bar = OverlayBuilder.Panel(root, "Bar", new Vector2(190, 1080), new Vector2(700, 40), Light);
        placeholder.bar.FillAmount = 0f;
        placeholder.countdown = OverlayBuilder.Text(root, "Countdown", new Vector2(90, 920), new Vector2(900, 120), "", 70f, Ink);
        placeholder.countdownPrefix = rewarded ? "Reward in " : "Ends in ";
        placeholder.CloseButton = OverlayBuilder.Button(root, "CloseButton", new Vector2(930, 40), new Vector2(110, 110), Light, "X", Ink, placeholder.CloseEarly);
        // The back key closes the ad as its X does, never the page under it.
        canvas.SceneObject.AddComponent<BackKeyTarget>().button = placeholder.CloseButton;
        placeholder.duration = seconds;
        placeholder.endsAt = Time.RealtimeSinceStartup + seconds;
        // Needs the prefix, duration and end time set above; it fills in the text before the first
        // update.
        placeholder.ShowCountdown();
        return placeholder;
    }

    public string CountdownText => countdown?.text ?? "";

    /// <summary>
    /// The panel stays on screen until Remove is called.
    /// </summary>
    public void CloseEarly() => ClosedEarly?.Invoke();

    public void Remove()
    {
        // A second call, or one after the object has been destroyed elsewhere, does nothing.
        if (!SceneObject.IsDestroyed && !SceneObject.IsDestroyPending) Destroy(SceneObject);
    }

    protected override void OnUpdate() => ShowCountdown();

    // The text changes once a second; the bar every frame.
    private void ShowCountdown()
    {
        var remaining = Math.Max(0f, endsAt - Time.RealtimeSinceStartup);
        // With 12 of 30 seconds left the bar stands at 1 - 12 / 30 = 0.6. A duration of 0 shows a
        // full bar and avoids the division.
        if (bar is not null) bar.FillAmount = duration > 0f ? 1f - remaining / duration : 1f;
        // Rounded up, so 11.2 seconds left reads as 12 and 0 appears only once the time is over.
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || countdown is null) return;
        shownSeconds = seconds;
        countdown.text = countdownPrefix + seconds + " s";
    }
}
