/*
 * Plays a first start in Europe through the consent pop-up by tapping screen points, then checks
 * the page shown, the stored answers and the promise that Init returned. Most tests go through
 * StartAtTheChoice or repeat its Init, two frames and taps, because a page must be up before its
 * points work. Others start the pop-up through a GDPRBehaviour or exercise the console opener
 * alone. PopUp and ChoicePage are looked up afresh on each use, so they follow the provider across
 * a restart.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.App.Consent;

// The game's consent side at a first start in Europe: the choice page of the shipped pop-up tapped
// as a player would, the consent object that starts everything and logs the consent events, and the
// console opener.
public sealed class ConsentScreensTests : IDisposable
{
    /// <summary>
    /// The points are grouped by page: First and MoreOptions for the opening page, Choice and Save
    /// for the choice page, KeepMyChoices for the page asking whether the player is sure, Later and
    /// Review for the reminder. A tap goes to whatever is shown, so using a point on another page
    /// tests something else.
    /// </summary>
    private static readonly Vector2 FirstAds = new(540, 1015);
    private static readonly Vector2 FirstAnalytics = new(540, 1145);
    private static readonly Vector2 FirstAccept = new(540, 1330);
    private static readonly Vector2 MoreOptions = new(540, 1500);
    private static readonly Vector2 ChoiceLink = new(540, 530);
    private static readonly Vector2 ChoiceAds = new(540, 695);
    private static readonly Vector2 ChoiceAnalytics = new(540, 835);
    private static readonly Vector2 Save = new(540, 1170);
    private static readonly Vector2 KeepMyChoices = new(540, 1240);
    private static readonly Vector2 Later = new(780, 1775);
    private static readonly Vector2 Review = new(300, 1775);

    private readonly AnalyticsWorld world = new(inEurope: true);
    /// <summary>
    /// AppInfo.InstallMode is static and outlives a test, so its value is read before the test body
    /// can change it and put back in Dispose.
    /// </summary>
    private readonly InstallMode previousInstallMode = AppInfo.InstallMode;

    public ConsentScreensTests()
    {
        MonetizationConfig.Use(null);
        new SceneObject("EventSystem").AddComponent<UIPointer>();
    }

    public void Dispose()
    {
        AppInfo.InstallMode = previousInstallMode;
        world.Dispose();
    }

    private static TolvarGDPRPopUp PopUp => ((TolvarGDPRProvider)GDPRManager.Instance.Provider!).PopUp!;

    private static GDPRChooseConsentPage ChoicePage => (GDPRChooseConsentPage)PopUp.pageDictionary[STATE.CONSENT_CHOICE];

    private void Tap(Vector2 point)
    {
        world.Host.Input.Tap(point);
        world.RunFrames(2);
    }

    /// <summary>
    /// Returns the promise of Init as it stands on the choice page, so a caller can check when the
    /// player's answers resolve it.
    /// </summary>
    private Promise StartAtTheChoice()
    {
        var started = GDPRManager.Instance.Init();
        world.RunFrames(2);
        Tap(MoreOptions);
        Assert.Equal(STATE.CONSENT_CHOICE, PopUp.ActualState);
        return started;
    }

    [Fact]
    public void Refusing_ads_but_not_analytics_stores_both_answers_and_asks_whether_the_player_is_sure()
    {
        var started = StartAtTheChoice();

        // Both choices start off, so this one tap leaves ads refused and analytics accepted.
        // Saving also records COPPA and ALREADY_READ as accepted, though neither has been tapped.
        Tap(ChoiceAnalytics);
        Tap(Save);

        Assert.Equal(STATE.SURE, PopUp.ActualState);
        Assert.Equal(
            [CONSENT_TYPE.DENIED, CONSENT_TYPE.ACCEPTED, CONSENT_TYPE.ACCEPTED, CONSENT_TYPE.ACCEPTED],
            new[] { CONSENT_TARGET.ADS, CONSENT_TARGET.ANALYTICS, CONSENT_TARGET.COPPA, CONSENT_TARGET.ALREADY_READ }.Select(GDPRManager.Instance.GetUserConsent));
        // The answers are already stored here, yet the start still waits: the promise resolves
        // only once the player confirms on the next page.
        Assert.Equal(PromiseState.Pending, started.State);
        Tap(KeepMyChoices);
        Assert.Equal(PromiseState.Resolved, started.State);
        world.RunFrames(1);
        Assert.Equal(STATE.NOTIFICATION, PopUp.ActualState);

        // The reminder's dismissal closes nothing, so it does not bring itself back.
        Tap(Later);
        world.RunFrames(3);
        Assert.Equal(STATE.ANYTHING, PopUp.ActualState);
    }

    [Fact]
    public void At_the_first_start_the_choice_page_has_no_back_button_until_everything_is_accepted()
    {
        var started = StartAtTheChoice();
        // The button is hidden while the first answer is outstanding. Once both choices are
        // accepted and saved, the pop-up skips the SURE page, goes to NONE and the button is
        // active again.
        Assert.False(ChoicePage.BackButton!.ActiveSelf);
        Tap(ChoiceAds);
        Tap(ChoiceAnalytics);

        Tap(Save);

        Assert.Equal(STATE.NONE, PopUp.ActualState);
        Assert.True(ChoicePage.BackButton.ActiveSelf);
        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.False(GDPRManager.Instance.IsGDPRNotFullyAccepted);
    }

    /// <summary>
    /// Both refused is not among the cases. For ads false and analytics true, the first run taps
    /// only analytics, the restart shows the reminder, Review opens the choice page with the
    /// toggles at false and true, and saving leads to SURE with the stored answers unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void After_a_restart_the_choice_page_opens_on_the_stored_answers_and_saving_it_unchanged_stores_the_same(bool ads, bool analytics)
    {
        GDPRManager.Instance.Init();
        world.RunFrames(2);
        if (ads) Tap(FirstAds);
        if (analytics) Tap(FirstAnalytics);
        Tap(FirstAccept);
        var answered = StoredAnswers();
        world.Restart();
        // The restart calls for the constructor's set-up again: the configuration choice and a
        // pointer in the new scene, both before Init.
        MonetizationConfig.Use(null);
        new SceneObject("EventSystem").AddComponent<UIPointer>();

        GDPRManager.Instance.Init();
        world.RunFrames(2);
        // A refusal brings the reminder by itself at the next start. With everything accepted no
        // page is relied on to appear, so the pop-up is opened by hand.
        if (!(ads && analytics))
        {
            Assert.Equal(STATE.NOTIFICATION, PopUp.ActualState);
            Tap(Review);
        }
        else
        {
            GDPRManager.Instance.ShowPopUp("settings");
            world.RunFrames(2);
        }

        Assert.Equal(STATE.CONSENT_CHOICE, PopUp.ActualState);
        Assert.Equal((ads, analytics), (ChoicePage.AdsToggle!.IsEnabled, ChoicePage.AnalyticsToggle!.IsEnabled));
        // Compares the picture as well as the flag, so a toggle that holds the right value but
        // draws the wrong one fails.
        Assert.Equal(ads, ChoicePage.AdsToggle.Image!.Sprite == ChoicePage.AdsToggle.EnabledTexture);
        Tap(Save);
        Assert.Equal(answered, StoredAnswers());
        Assert.Equal(ads && analytics ? STATE.NONE : STATE.SURE, PopUp.ActualState);
    }

    [Fact]
    public void The_privacy_link_of_the_choice_page_opens_the_privacy_page()
    {
        StartAtTheChoice();

        Tap(ChoiceLink);

        Assert.Contains("Web page opened: " + MonetizationConfig.Instance.Gdpr.linkToPrivacy, world.Logged(LogLevel.Log));
    }

    [Fact]
    public void The_consent_object_starts_the_facade_and_logs_the_start_up_pop_up_and_the_answers()
    {
        var holder = new SceneObject("GDPR").AddComponent<GDPRBehaviour>();
        world.RunFrames(2);
        Assert.Contains("GDPR PopUp Shown : Init forced False provider TOLVAR", world.Logged(LogLevel.Log));

        // Accepting with neither choice tapped refuses ads, hence the logged change from UNKNOWN
        // to DENIED.
        Tap(FirstAccept);
        // The shipped settings preload a rewarded ad, which takes a second.
        world.RunSeconds(1.2);

        var logged = world.Logged(LogLevel.Log).ToList();
        Assert.Contains("GDPR ConsentChanged: ADS old : UNKNOWN new DENIED", logged);
        Assert.Contains("GDPR PopUp Closed", logged);
        Assert.Contains("GDPR Inited", logged);
        Assert.Contains("HEre True", logged);
        Assert.True(MonetizationManager.Instance.IsCorrectlyInit);
        SceneObject.Destroy(holder.SceneObject);
    }

    [Fact]
    public void The_consent_buttons_open_the_pop_up_again_and_forget_the_stored_answers()
    {
        var consent = new SceneObject("GDPR").AddComponent<GDPRBehaviour>();
        world.RunFrames(2);
        Tap(FirstAds);
        Tap(FirstAccept);

        consent.ShowPopUp();
        Assert.Equal(STATE.CONSENT_CHOICE, PopUp.ActualState);
        consent.ClearCache();

        // Clearing removes the stored entry only; the answer held in memory stays ACCEPTED until
        // something else changes it.
        Assert.Null(world.Stored(CONSENT_CACHE_KEY));
        Assert.Equal(CONSENT_TYPE.ACCEPTED, GDPRManager.Instance.GetUserConsent(CONSENT_TARGET.ADS));
    }

    // The install is set, not taken from the build configuration the tests happen to run in.
    [Theory]
    [InlineData(InstallMode.DeveloperBuild, "OPEN\nCONSOLE", true)]
    [InlineData(InstallMode.Store, "", false)]
    public void The_console_opener_reads_open_console_for_a_developer_build_and_is_empty_and_locked_otherwise(InstallMode install, string text, bool interactable)
    {
        AppInfo.InstallMode = install;
        var label = new SceneObject("ConsoleOpener").AddComponent<UIText>();
        var button = label.SceneObject.AddComponent<Button>();
        var opener = label.SceneObject.AddComponent<ConsoleDisplayerText>();
        // Subscribed before the first frame runs, so an activation announced during that frame
        // reaches the label and the button.
        opener.OnActivateConsoleEvent.AddListener(opener.Activate);
        world.RunFrames(1);
        Assert.Equal((text, interactable), (label.text, button.Interactable));

        opener.Activate(false);

        Assert.Equal(("", false), (label.text, button.Interactable));
        // Called directly, the opener shows the console even while its button is locked. The
        // console's shown state is static, so it is hidden again before the test ends.
        opener.OpenConsole();
        Assert.True(DebugConsole.IsShown);
        DebugConsole.Hide();
    }

    /// <summary>
    /// Gives the raw JSON of the first data element, so two calls compare equal only if the text
    /// matches exactly; the rest of the entry is left out of the comparison.
    /// </summary>
    private string StoredAnswers()
    {
        using var entry = System.Text.Json.JsonDocument.Parse(world.Stored(CONSENT_CACHE_KEY)!);
        return entry.RootElement.GetProperty("data")[0].GetRawText();
    }
}
