/*
 * Turns a MediationCallback value into a C# event, so that code listening to the ad network needs
 * no knowledge of who plays it. Create makes the receiver, listeners subscribe to its events, and
 * Raise then picks the one event that matches the value and calls its subscribers before it
 * returns. Nothing is queued or remembered: a callback raised before anyone subscribes is lost.
 */
using Quillo.Engine.Scene;

namespace Tolvar.Services.Monetization.Ads.Provider;

// The mediation SDK's event receiver, on a scene object that outlives scene loads. Raise delivers
// one callback the way the network would: the text is the error's text form or the placement, the
// flag the new availability.
public sealed class MediationSdkEvents : Component
{
    public const string ObjectName = "MediationSdkEvents";

    public event Action? RewardedClosed;

    /// <summary>
    /// The text is the placement here; in the other events that carry a string it is the error.
    /// </summary>
    public event Action<string>? RewardedRewarded;

    public event Action<string>? RewardedShowFailed;

    public event Action? RewardedOpened;

    public event Action? RewardedStarted;

    public event Action? RewardedEnded;

    /// <summary>
    /// Carries the flag given to Raise and leaves MediationSdk.RewardedVideoAvailable as it is, so
    /// whoever plays the network sets both to keep them in agreement.
    /// </summary>
    public event Action<bool>? RewardedAvailabilityChanged;

    public event Action? InterstitialReady;

    public event Action<string>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<string>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action? BannerLoaded;

    public event Action<string>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    public event Action? BannerLeftApplication;

    /// <summary>
    /// Each call makes a new object with no subscribers, so listeners must subscribe to the same
    /// instance that Raise is called on.
    /// </summary>
    public static MediationSdkEvents Create()
    {
        var holder = new SceneObject(ObjectName);
        SceneObject.KeepAcrossLoads(holder);
        return holder.AddComponent<MediationSdkEvents>();
    }

    /// <summary>
    /// Text and flag reach only the events that take them: Raise(InterstitialLoadFailed, "no fill")
    /// passes "no fill" on, while RewardedClosed ignores both. An exception from a subscriber comes
    /// back to the caller and keeps later subscribers from running.
    /// </summary>
    public void Raise(MediationCallback callback, string text = "", bool flag = false)
    {
        switch (callback)
        {
            case MediationCallback.RewardedClosed: RewardedClosed?.Invoke(); break;
            case MediationCallback.RewardedRewarded: RewardedRewarded?.Invoke(text); break;
            case MediationCallback.RewardedShowFailed: RewardedShowFailed?.Invoke(text); break;
            case MediationCallback.RewardedOpened: RewardedOpened?.Invoke(); break;
            case MediationCallback.RewardedStarted: RewardedStarted?.Invoke(); break;
            case MediationCallback.RewardedEnded: RewardedEnded?.Invoke(); break;
            case MediationCallback.RewardedAvailabilityChanged: RewardedAvailabilityChanged?.Invoke(flag); break;
            case MediationCallback.InterstitialReady: InterstitialReady?.Invoke(); break;
            case MediationCallback.InterstitialLoadFailed: InterstitialLoadFailed?.Invoke(text); break;
            case MediationCallback.InterstitialShowSucceeded: InterstitialShowSucceeded?.Invoke(); break;
            case MediationCallback.InterstitialShowFailed: InterstitialShowFailed?.Invoke(text); break;
            case MediationCallback.InterstitialClicked: InterstitialClicked?.Invoke(); break;
            case MediationCallback.InterstitialOpened: InterstitialOpened?.Invoke(); break;
            case MediationCallback.InterstitialClosed: InterstitialClosed?.Invoke(); break;
            case MediationCallback.BannerLoaded: BannerLoaded?.Invoke(); break;
            case MediationCallback.BannerLoadFailed: BannerLoadFailed?.Invoke(text); break;
            case MediationCallback.BannerClicked: BannerClicked?.Invoke(); break;
            case MediationCallback.BannerScreenPresented: BannerScreenPresented?.Invoke(); break;
            case MediationCallback.BannerScreenDismissed: BannerScreenDismissed?.Invoke(); break;
            case MediationCallback.BannerLeftApplication: BannerLeftApplication?.Invoke(); break;
        }
    }
}
