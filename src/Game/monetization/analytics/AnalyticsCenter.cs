using System.Collections;
using Quillo.Engine.Resources;
using Quillo.Engine.Routines;
using Quillo.Engine.Time;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.UserDataInfos;
using Tolvar.Tools.Logging;
using Checker = Tolvar.Services.ExternalServices.TolvarerChecker.TolvarerChecker;

namespace Tolvar.Services.ExternalServices.Analytics;

// The one door to analytics: an event (a name, a value and named parameters) goes to a list of
// providers. The hub holds one adapter per provider of the build; a send waits until the hub
// exists and each addressed adapter is ready, polling in scaled time, so a paused game holds it.
// The hub is created by the monetization facade once consent has settled.
public partial class AnalyticsCenter
{
    public enum PROVIDERS
    {
        ALL = 0,
        SOCIAL_EVENTS = 1,
        ATTRIBUTION = 2,
        WEB_GL = 3,
        GAME_METRICS = 4,
        PLATFORM_ANALYTICS = 5,
        PRODUCT_ANALYTICS = 6,
        OPEN_ANALYTICS = 7,
        MOBILE_ANALYTICS = 8,
    }

    // How long, in scaled seconds, a send waits for the hub or for an adapter before it is dropped,
    // so that sends never pile up for ever behind a hub that is never made or an SDK that never starts.
    public const float MaximumWaitSeconds = 600f;

    private static readonly WaitSeconds HubPoll = new(0.2f);
    private static readonly WaitSeconds ProviderPoll = new(0.05f);
    private static readonly List<PROVIDERS> NoProviders = [];

    private static AnalyticsCenter? _instance;
    private static AnalyticsProviderConfig? _config;

    protected Dictionary<PROVIDERS, IAnalyticsProvider> _providers = new();
    // Adapters held back until the player answers the analytics question.
    private readonly List<IAnalyticsProvider> waitingForAnswer = new();

    protected AnalyticsCenter()
    {
        _ = UserDataInfos.Instance;
        DefineProviders();
        // A change of the analytics answer reaches the adapters at once, so a withdrawn consent stops the sends.
        GDPRManager.OnConsentChanged += OnConsentChanged;
        SetUserProperty("is Tolvarer", Checker.IsTolvarer(""), null);
    }

    private static AnalyticsProviderConfig Config =>
        _config ??= Resources.Load<AnalyticsProviderConfig>(AnalyticsProviderConfig.ResourcePath) ?? new AnalyticsProviderConfig();

    // Stored only once the constructor has returned: sends wait for a hub whose adapters have started.
    public static void Init()
    {
        if (_instance is not null) return;
        _instance = new AnalyticsCenter();
    }

    public static void SendEvent(string key, float value, Dictionary<string, object>? parameters = null, List<PROVIDERS>? providers = null)
    {
        providers ??= NoProviders;
        if (providers.Count == 0) KerrowLog.LogWarning(KerrowLog.LogSource.Analytics, "No providers defined, not sending anything!");
        if (providers.Contains(PROVIDERS.ALL)) providers = GetAllProviders();
        Outgoing.Send(key, value, parameters, null, providers);
    }

    public static void SendGamePlayEvent(string key, float value, Dictionary<string, object>? parameters = null) =>
        SendEvent(key, value, parameters, GetGamePlayProviders());

    public static void SendUAEvent(string key, float value, Dictionary<string, object>? parameters = null) =>
        SendEvent(key, value, parameters, GetUAProviders());

    // The asset's own list: callers read it and never change it.
    public static List<PROVIDERS> GetGamePlayProviders() => Config.gamePlayProvidersConfig;

    public static List<PROVIDERS> GetGamePlayProviders(PROVIDERS exclude)
    {
        var providers = new List<PROVIDERS>(Config.gamePlayProvidersConfig);
        providers.Remove(exclude);
        return providers;
    }

    public static List<PROVIDERS> GetUAProviders() => Config.uaProvidersConfig;

    public static List<PROVIDERS> GetAllProviders()
    {
        var providers = new List<PROVIDERS>();
        foreach (var provider in Enum.GetValues<PROVIDERS>())
        {
            if (provider != PROVIDERS.ALL) providers.Add(provider);
        }
        return providers;
    }

    public static void SetUserProperty(string key, int value, List<PROVIDERS>? providers = null) =>
        ForwardToProviders(providers, provider => provider.SetUserProperty(key, value));

    public static void SetUserProperty(string key, bool value, List<PROVIDERS>? providers = null) =>
        ForwardToProviders(providers, provider => provider.SetUserProperty(key, value));

    public static void SetUserProperty(string key, float value, List<PROVIDERS>? providers = null) =>
        ForwardToProviders(providers, provider => provider.SetUserProperty(key, value));

    public static void SetUserProperty(string key, string value, List<PROVIDERS>? providers = null) =>
        ForwardToProviders(providers, provider => provider.SetUserProperty(key, value));

    public static void SaveUserProperties(List<PROVIDERS>? providers = null) =>
        ForwardToProviders(providers, provider => provider.SaveUserProperties());

    // Fills the adapters in the order they start, gives each the player's analytics consent, starts them.
    protected virtual void DefineProviders()
    {
        _providers = new Dictionary<PROVIDERS, IAnalyticsProvider>
        {
            [PROVIDERS.SOCIAL_EVENTS] = new SocialEventsProvider(),
            [PROVIDERS.ATTRIBUTION] = new AttributionProvider(),
            [PROVIDERS.GAME_METRICS] = new GameMetricsProvider(),
        };
        var answer = GDPRManager.Instance.GetUserConsent(GDPRManager.CONSENT_TARGET.ANALYTICS);
        foreach (var provider in _providers.Values)
        {
            if (answer == GDPREvents.CONSENT_TYPE.UNKNOWN && provider.StartsOnConsentAnswer)
            {
                waitingForAnswer.Add(provider);
                continue;
            }
            Start(provider, HasAnalyticsConsent(answer));
        }
    }

    private static void Start(IAnalyticsProvider provider, bool consent)
    {
        provider.SetUserConsent(consent);
        provider.Init();
    }

    // What a new start of the process sees: no hub, the settings asset read again.
    internal static void ForgetForRestart()
    {
        _instance = null;
        _config = null;
        Share.ForgetReservations();
    }

    private static bool HasAnalyticsConsent(GDPREvents.CONSENT_TYPE consent) => consent == GDPREvents.CONSENT_TYPE.ACCEPTED;

    private void OnConsentChanged(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE oldConsent, GDPREvents.CONSENT_TYPE newConsent)
    {
        if (target != GDPRManager.CONSENT_TARGET.ANALYTICS || _instance != this) return;
        var consent = HasAnalyticsConsent(newConsent);
        foreach (var provider in _providers.Values)
        {
            if (waitingForAnswer.Remove(provider)) Start(provider, consent);
            else provider.SetUserConsent(consent);
        }
    }

    // User properties go to the listed providers only: no list, or an empty one, reaches none and warns of nothing.
    private static void ForwardToProviders(List<PROVIDERS>? providers, Action<IAnalyticsProvider> call)
    {
        if (providers is null || providers.Count == 0) return;
        if (providers.Contains(PROVIDERS.ALL)) providers = GetAllProviders();
        Outgoing.Send(null, 0f, null, call, providers);
    }

    // The wait of a send made before the hub, or while the executor could not take it at once.
    private static IEnumerator WaitForHub(Outgoing outgoing)
    {
        var giveUpAt = Time.ScaledTime + MaximumWaitSeconds;
        while (_instance is null)
        {
            if (Time.ScaledTime >= giveUpAt)
            {
                KerrowLog.LogWarning(KerrowLog.LogSource.Analytics, Describe(outgoing.Key) + " dropped: the analytics hub was not created within " + MaximumWaitSeconds + " s");
                outgoing.Drop();
                yield break;
            }
            yield return HubPoll;
        }
        outgoing.HandToAdapters(_instance._providers);
    }

    // The wait of one adapter's share of a send, for an adapter not yet ready.
    private static IEnumerator WaitForProvider(Share share)
    {
        var giveUpAt = Time.ScaledTime + MaximumWaitSeconds;
        while (_instance is null || !share.Adapter.IsReady)
        {
            if (Time.ScaledTime >= giveUpAt)
            {
                KerrowLog.LogWarning(KerrowLog.LogSource.Analytics, Describe(share.Key) + " dropped for " + share.Provider + ": the provider was not ready within " + MaximumWaitSeconds + " s");
                share.Drop();
                yield break;
            }
            yield return ProviderPoll;
        }
        share.Deliver();
    }

    private static string Describe(string? key) => key is null ? "A user property" : "Event " + key;
}
