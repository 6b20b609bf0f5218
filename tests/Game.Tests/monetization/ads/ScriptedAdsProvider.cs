/*
 * Stands in for an ad SDK: the ad service calls its overrides, which are recorded, and the test
 * plays the network's side by raising events through Started, Loaded, Shown, Closed and Reward.
 * Only Init and the loads can answer by themselves, inside the call, depending on StartsAtOnce and
 * LoadAnswers. Each new instance replaces Last, through which tests reach a network that discovery
 * made for them.
 */
using Quillo.Engine.Time;
using Tolvar.Services.Monetization.Ads;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;
using static Tolvar.Services.Monetization.Ads.Event.AdsDelegate;

namespace Quillo.Game.Tests.Monetization.Ads;

// An ad network played by the test: it records every call with the game time it came at, answers
// loads at once as scripted (or not at all, leaving the answer to the test), and raises whatever
// event the test asks for.
public class ScriptedAdsProvider : IAdsProvider
{
    // The network that discovery made last, as a phone has one ad SDK.
    public static ScriptedAdsProvider? Last { get; private set; }

    public ScriptedAdsProvider()
    {
        Last = this;
    }

    public readonly List<(string Call, float GameTime)> Calls = [];

    // What a load of the type answers at once: an error text, null or "" for success; absent, no answer.
    public readonly Dictionary<AD_TYPE, string?> LoadAnswers = new();

    /// <summary>
    /// Read during Init, so a change after that has no effect. A subclass can clear it in its
    /// constructor, for networks that discovery creates from their type.
    /// </summary>
    public bool StartsAtOnce = true;

    /// <summary>
    /// Null until SetUserConsent is called, which keeps "never told" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    /// <summary>
    /// C# lets only the declaring class raise a field-like event, so each one is overridden here to
    /// give this class a delegate it can invoke.
    /// </summary>
    public override event ProviderInitialized? ProviderInitialized;

    public override event InterstitialLoaded? InterstitialLoaded;

    public override event InterstitialStarted? InterstitialStarted;

    public override event InterstitialClosed? InterstitialClosed;

    public override event RewardedLoaded? RewardedLoaded;

    public override event RewardedStarted? RewardedStarted;

    public override event RewardedClosed? RewardedClosed;

    public override event Action? RewardedRewarded;

    public override event BannerLoaded? BannerLoaded;

    public override event BannerShown? BannerShown;

    public override event BannerHidden? BannerHidden;

    public override string Name => "SCRIPTED";

    public override bool IsReady => false;

    public List<float> TimesOf(string call) => Calls.Where(entry => entry.Call == call).Select(entry => entry.GameTime).ToList();

    public int Count(string call) => Calls.Count(entry => entry.Call == call);

    public override void Init(AdsManager manager)
    {
        // Recorded before the start is reported, so a listener of that report already finds the
        // call in the list.
        Record("Init");
        if (StartsAtOnce) Started(true);
    }

    public override void SetUserConsent(bool consent)
    {
        Record("SetUserConsent");
        Consent = consent;
    }

    public override void LoadInterstitial() => Load(AD_TYPE.INTERSTITIAL, "LoadInterstitial");

    public override void LoadRewarded() => Load(AD_TYPE.REWARDED, "LoadRewarded");

    public override void LoadBanner() => Load(AD_TYPE.BANNER, "LoadBanner");

    /// <summary>
    /// Displaying raises nothing. A test moves the ad on by calling Shown, Reward and Closed
    /// itself, in the order it wants to try.
    /// </summary>
    public override void DisplayInterstitial() => Record("DisplayInterstitial");

    public override void DisplayRewarded() => Record("DisplayRewarded");

    public override void DisplayBanner() => Record("DisplayBanner");

    public override void HideBanner() => Record("HideBanner");

    public void Started(bool success) => ProviderInitialized?.Invoke(success);

    /// <summary>
    /// A null error reports a successful load. Without a subscriber the report is simply lost.
    /// </summary>
    public void Loaded(AD_TYPE type, string? error)
    {
        switch (type)
        {
            case AD_TYPE.REWARDED: RewardedLoaded?.Invoke(error); break;
            case AD_TYPE.INTERSTITIAL: InterstitialLoaded?.Invoke(error); break;
            case AD_TYPE.BANNER: BannerLoaded?.Invoke(error); break;
        }
    }

    public void Shown(AD_TYPE type)
    {
        switch (type)
        {
            case AD_TYPE.REWARDED: RewardedStarted?.Invoke(); break;
            case AD_TYPE.INTERSTITIAL: InterstitialStarted?.Invoke(); break;
            case AD_TYPE.BANNER: BannerShown?.Invoke(); break;
        }
    }

    public void Closed(AD_TYPE type, string? error)
    {
        switch (type)
        {
            case AD_TYPE.REWARDED: RewardedClosed?.Invoke(error); break;
            case AD_TYPE.INTERSTITIAL: InterstitialClosed?.Invoke(error); break;
            // A banner has no close event, so its end is reported as hidden.
            case AD_TYPE.BANNER: BannerHidden?.Invoke(error); break;
        }
    }

    public void Reward() => RewardedRewarded?.Invoke();

    /// <summary>
    /// Drops only the reference; AdsWorld calls it at its start and end so that no test sees the
    /// network of another.
    /// </summary>
    internal static void Forget() => Last = null;

    private void Load(AD_TYPE type, string call)
    {
        Record(call);
        // A stored null is an answer, namely success, while a missing key means silence. The
        // lookup must therefore test for the key and not for a null value.
        if (LoadAnswers.TryGetValue(type, out var answer)) Loaded(type, answer);
    }

    /// <summary>
    /// Uses scaled game time, the same clock as AdsWorld.GameTime, so recorded times can be
    /// compared with it.
    /// </summary>
    private void Record(string call) => Calls.Add((call, Time.ScaledTime));
}

