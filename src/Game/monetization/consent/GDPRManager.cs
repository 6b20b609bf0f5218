using Quillo.Engine.Async;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Singletons;

namespace Tolvar.Services.ExternalServices.GDPR;

// The privacy-consent service: keeps and stores the player's answer per target, shows the consent
// pop-up at the first start of a player in Europe with nothing stored, and a reminder while a
// stored answer is not an acceptance. Outside Europe every target reads as accepted.
public sealed class GDPRManager : Singleton<GDPRManager>
{
    public enum CONSENT_TARGET
    {
        ANALYTICS = 0,
        ADS = 1,
        COPPA = 2,
        ALREADY_READ = 3,
    }

    public const string CONSENT_CACHE_KEY = "consent_key_cache";

    private readonly UserData _userData;
    private IPopUpProvider? _provider;
    private Promise? _initPromise;

    public GDPRManager()
    {
        if (_instance is not null) throw new InvalidOperationException("You shouldn't create a new instance of this class");
        _userData = DataCache.GetOne<UserData>(CONSENT_CACHE_KEY) ?? new UserData();
    }

    public static event GDPRConsentChangedDelegate? OnConsentChanged;

    public static event GDPRInitializedDelegate? OnGDPRInitialized;

    public static event GDPRPopUpShownDelegate? OnPopUpShown;

    public static event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    // True only at the first start in Europe: nothing stored yet.
    public bool IsGDPRNeeded => _userData.IsGDPRNeeded;

    public bool IsGDPRNotFullyAccepted => _userData.NotAllAccepted;

    // The pop-up's provider once started, for whatever shows the pages.
    internal IPopUpProvider? Provider => _provider;

    // Resolves once the service is initialised: at once, or when the start-up pop-up closes. It never rejects.
    public Promise Init()
    {
        if (_initPromise is not null) return _initPromise;
        DefineProvider();
        var promise = new Promise();
        _initPromise = promise;
        _provider!.OnPopUpClosed += OnProviderPopUpClosed;
        _provider.OnPopUpShown += RelayPopUpShown;
        _provider.OnProviderChangedConsent += OnUserConsentChanged;
        OnGDPRInitialized += () =>
        {
            if (promise.State == PromiseState.Pending) promise.Resolve();
        };
        if (IsGDPRNeeded)
        {
            _provider.OnPopUpClosed += OnProviderInitPopUpClosed;
            ShowPopUp("Init", false);
            return promise;
        }
        CheckIfDisplayNotification();
        OnGDPRInitialized?.Invoke();
        return promise;
    }

    public void DefineProvider() => _provider = new TolvarGDPRProvider();

    public void ShowPopUp(string location) => ShowPopUp(location, true);

    // forced: opened again on request, at the detailed choice; otherwise the start-up pop-up.
    public void ShowPopUp(string location, bool force)
    {
        if (!GDPRBridge.Instance.IsInEurope()) return;
        // Before the start there is no provider whose answers would reach the service.
        if (_provider is null)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.GDPR, "Consent pop-up asked for at " + location + " before the consent service started; not shown");
            return;
        }
        GDPREvents.PopUpShow(true, location);
        if (force) _provider.ReShowPopUp(location);
        else _provider.ShowInitPopUp(location);
    }

    public GDPREvents.CONSENT_TYPE GetUserConsent(CONSENT_TARGET target) => _userData.GetConsent(target.ToString());

    public GDPREvents.CONSENT_TYPE GetUserConsent(string key) => _userData.GetConsent(key);

    // The answers held in memory stay until the next start.
    public void ClearCache() => DataCache.RemoveOne(CONSENT_CACHE_KEY);

    // An answer that changes nothing (unknown, or the stored one) sends, raises and saves nothing.
    public void OnUserConsentChanged(CONSENT_TARGET target, GDPREvents.CONSENT_TYPE consentType)
    {
        var old = GetUserConsent(target);
        if (!_userData.SetConsent(target.ToString(), consentType)) return;
        GDPREvents.ConsentChange(target, consentType);
        OnConsentChanged?.Invoke(target, old, consentType);
        Save();
    }

    public void OnProviderPopUpClosed()
    {
        CheckIfDisplayNotification();
        OnPopUpClosed?.Invoke();
    }

    public void OnProviderInitPopUpClosed()
    {
        _provider!.OnPopUpClosed -= OnProviderInitPopUpClosed;
        CheckIfDisplayNotification();
        OnGDPRInitialized?.Invoke();
    }

    public void Save() => DataCache.CacheOne(CONSENT_CACHE_KEY, _userData, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

    // Looked at in the next frame, so a pop-up that has just closed is out of the way first.
    public void CheckIfDisplayNotification()
    {
        MainThreadExecutor.ExecuteInFrame(() =>
        {
            if (IsGDPRNotFullyAccepted) _provider?.ShowNotification();
        });
    }

    // What a new start of the process sees: no service and no subscribers yet.
    internal static void ForgetForRestart()
    {
        _instance = null;
        OnConsentChanged = null;
        OnGDPRInitialized = null;
        OnPopUpShown = null;
        OnPopUpClosed = null;
    }

    private static void RelayPopUpShown(string location, bool forced, string providerName) => OnPopUpShown?.Invoke(location, forced, providerName);
}
