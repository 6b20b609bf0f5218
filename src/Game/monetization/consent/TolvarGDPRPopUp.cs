/*
 * Runs the consent pop-up as a small state machine. The provider calls Init once, then SwitchPage
 * to open a page; the pages' buttons call SwitchPage again with the state they lead to, until NONE
 * closes the pop-up. Answers leave through OnProviderChangedConsent as pages record their toggles,
 * separately from the closing.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Logging;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Tolvar.Services.ExternalServices.GDPR;

// The consent pop-up: one page per state, a dimmed background, and texts that take the app's name,
// the maker's name or the privacy link in place of "@%". The game runs at 60 frames a second while
// it is open.
public sealed class TolvarGDPRPopUp : Component
{
    public const string Placeholder = "@%";
    public const int FrameRate = 60;

    public SceneObject? Background;
    public List<GDPRPopUpPage> Pages = new();
    public List<FieldApplier> Fields = new();
    public readonly Dictionary<STATE, GDPRPopUpPage> pageDictionary = new();
    public STATE ActualState = STATE.ANYTHING;
    public int oldFrameRate;

    public event GDPRProviderConsentChangedDelegate? OnProviderChangedConsent;

    public event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    // The frame rate goes up once, here; every later close puts the earlier one back.
    public void Init()
    {
        // Read before the rate is raised; a second Init would store 60 here and lose the earlier
        // rate.
        oldFrameRate = Time.TargetFrameRate;
        Time.TargetFrameRate = FrameRate;
        foreach (var page in Pages)
        {
            if (page is null) continue;
            var state = page.Init(this);
            // On a duplicate state the later page stays in Pages, so it is still hidden on each
            // update but is not reachable by lookup.
            if (!pageDictionary.TryAdd(state, page)) KerrowLog.LogError(KerrowLog.LogSource.GDPR, "Two pages for GDPR popup state : " + state + "; the first one stays");
        }
        foreach (var field in Fields) field?.Replace();
        // Subscribed before the provider adds its own handler after Init, so the frame rate is
        // back before outside listeners run.
        OnPopUpClosed += RestoreFrameRate;
        UpdatePage();
    }

    public void UpdatePage()
    {
        foreach (var page in Pages) page?.Hide();
        switch (ActualState)
        {
            case STATE.NONE:
                // Listeners run before the background goes off, so a page opened directly inside
                // one would lose its background; the consent manager queues its reminder for the
                // next frame instead.
                OnPopUpClosed?.Invoke();
                SetBackgroundStatus(false);
                return;
            case STATE.ANYTHING:
                SetBackgroundStatus(false);
                return;
        }
        if (pageDictionary.TryGetValue(ActualState, out var shown))
        {
            shown.Show();
            return;
        }
        KerrowLog.LogError(KerrowLog.LogSource.GDPR, "No Page for GDPR popup state : " + ActualState);
    }

    // The state already shown changes nothing.
    public void SwitchPage(STATE state)
    {
        if (state == ActualState) return;
        ActualState = state;
        UpdatePage();
    }

    /// <summary>
    /// The number is cast without a check: 2 opens CONSENT_CHOICE, 6 is NONE and closes.
    /// </summary>
    public void SwitchPage(int state) => SwitchPage((STATE)state);

    public void SetBackgroundStatus(bool isActive) => Background?.SetActive(isActive);

    public void SetUserConsentValue(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE consentType) =>
        OnProviderChangedConsent?.Invoke(target, consentType);

    private void RestoreFrameRate() => Time.TargetFrameRate = oldFrameRate;

    // Puts one value in place of "@%" in a set of texts.
    [Serializable]
    public sealed class FieldApplier
    {
        public const string KeyNotFound = "KEY NOT FOUND";

        public enum KEY_TO_REPLACE
        {
            APP_NAME = 0,
            ORGANISATION = 1,
            ACCOUNT_PRIVACY_LINK = 2,
        }

        public enum TEXT_FORMAT
        {
            NO_MODIF = 0,
            FORCE_UPPER = 1,
            FORCE_LOWER = 2,
        }

        public List<UIText?> texts = new();
        public KEY_TO_REPLACE KeytoReplace;
        public TEXT_FORMAT TextFormat;

        /// <summary>
        /// The case change comes last and applies to whichever value was picked: a product name
        /// "Abc" with FORCE_UPPER gives "ABC".
        /// </summary>
        public string GetData()
        {
            var value = KeytoReplace switch
            {
                KEY_TO_REPLACE.APP_NAME => AppInfo.ProductName,
                KEY_TO_REPLACE.ORGANISATION => AppInfo.CompanyName,
                KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK => MonetizationConfig.Instance.Gdpr.linkToPrivacy,
                _ => KeyNotFound,
            };
            return TextFormat switch
            {
                TEXT_FORMAT.FORCE_UPPER => value.ToUpperInvariant(),
                TEXT_FORMAT.FORCE_LOWER => value.ToLowerInvariant(),
                _ => value,
            };
        }

        public void Replace()
        {
            var value = GetData();
            foreach (var text in texts)
            {
                if (text is null) continue;
                // Overwrites each "@%" in the text itself, so when two appliers list the same
                // text, the earlier one in Fields normally decides it.
                text.text = text.text.Replace(Placeholder, value);
            }
        }
    }
}
