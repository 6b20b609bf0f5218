/*
 * Tests the consent pop-up in two ways. Tests of the first page drop the test settings, let Init
 * build the shipped template, and tap fixed screen points through the host's input, then look at
 * the toggles, texts and stored answers. Tests of page switching keep the bare ConsentPopUpKit
 * pop-up and call the provider or pop-up directly. PopUp and FirstPage reach into the running
 * service, so they work only once Init has made the pop-up.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;
using FieldApplier = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRPopUp.FieldApplier;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.Monetization.Consent;

// The consent pop-up at a first start in Europe: made from the shipped template on first need,
// its first page's toggles and accept button tapped as a player would, its texts filled in; and
// the pop-up's page switching, driven through a bare test pop-up.
public sealed class TolvarGDPRPopUpTests : IDisposable
{
    /// <summary>
    /// Screen points that must lie on the shipped template's controls; the four toggles are 130
    /// apart, from 755 to 1145. If the template's layout moves, these have to move with it.
    /// </summary>
    private static readonly Vector2 AgeToggle = new(540, 755);
    private static readonly Vector2 TermsToggle = new(540, 885);
    private static readonly Vector2 AdsToggle = new(540, 1015);
    private static readonly Vector2 AnalyticsToggle = new(540, 1145);
    private static readonly Vector2 AcceptButton = new(540, 1330);
    private static readonly Vector2 PrivacyLink = new(540, 620);

    private readonly AnalyticsWorld world = new(inEurope: true);

    public TolvarGDPRPopUpTests()
    {
        new SceneObject("EventSystem").AddComponent<UIPointer>();
    }

    public void Dispose()
    {
        // The frame rate is static and one test changes it, so it is set back for the tests that
        // follow.
        Time.TargetFrameRate = 60;
        world.Dispose();
    }

    private static TolvarGDPRProvider Provider => (TolvarGDPRProvider)GDPRManager.Instance.Provider!;

    private static TolvarGDPRPopUp PopUp => Provider.PopUp!;

    // The pop-up of the shipped settings.
    private Promise StartWithShippedPopUp()
    {
        // Null leaves the kit's test pop-up for the shipped settings. It has to come before Init,
        // which opens the pop-up.
        MonetizationConfig.Use(null);
        var started = GDPRManager.Instance.Init();
        world.RunFrames(2);
        return started;
    }

    /// <summary>
    /// Runs two frames after the tap, so its effect is in place before the next tap or check.
    /// </summary>
    private void Tap(Vector2 point)
    {
        world.Host.Input.Tap(point);
        world.RunFrames(2);
    }

    private static GDPRFirstPage FirstPage => (GDPRFirstPage)PopUp.pageDictionary[STATE.FIRST_OPEN];

    [Fact]
    public void The_first_show_makes_the_pop_up_at_sixty_frames_a_second_and_its_close_gives_the_frame_rate_back()
    {
        // Any value but 60 would do: it lets the raised rate and the restored one be told apart.
        Time.TargetFrameRate = 30;

        var started = StartWithShippedPopUp();
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(STATE.FIRST_OPEN, PopUp.ActualState);
        Assert.True(FirstPage.SceneObject.ActiveInHierarchy);
        Assert.True(PopUp.Background!.ActiveSelf);
        Tap(AdsToggle);
        Tap(AnalyticsToggle);
        // Accept works without touching age or terms, because those two toggles start switched on.
        Tap(AcceptButton);

        Assert.Equal(STATE.NONE, PopUp.ActualState);
        Assert.False(FirstPage.SceneObject.ActiveSelf);
        Assert.False(PopUp.Background.ActiveSelf);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(PromiseState.Resolved, started.State);
    }

    [Fact]
    public void The_first_page_fills_in_the_app_and_maker_names_and_the_lower_cased_privacy_link()
    {
        MonetizationConfig.Use(null);
        // Set after Use(null) and before Init, so the page's texts are filled in from this link.
        // The other start helper would call Use(null) again after the link was set.
        MonetizationConfig.Instance.Gdpr.linkToPrivacy = "https://Privacy.Example/Quillo";

        StartWithShippedPopUpKeepingSettings();

        Assert.Equal("Welcome to " + AppInfo.ProductName, Text("GDPRPopUp/FirstPage/Title"));
        Assert.Equal("Privacy policy of " + AppInfo.CompanyName + ":", Text("GDPRPopUp/FirstPage/Maker"));
        Assert.Equal("https://privacy.example/quillo", Text("GDPRPopUp/FirstPage/Link"));
        Assert.Equal("I am 16 or older", Text("GDPRPopUp/FirstPage/AgeToggle/Label"));
    }

    /// <summary>
    /// Age and terms both start on, so one tap on either switches it off and blocks the button. Two
    /// taps on age bring it back on, and the ads and analytics toggles have no say.
    /// </summary>
    [Theory]
    [InlineData(new[] { "age" }, false)]
    [InlineData(new[] { "terms" }, false)]
    [InlineData(new[] { "age", "age" }, true)]
    [InlineData(new[] { "ads", "analytics" }, true)]
    public void The_accept_button_is_clickable_exactly_while_both_the_age_and_the_terms_toggles_are_on(string[] switched, bool clickable)
    {
        StartWithShippedPopUp();
        Assert.True(FirstPage.AcceptButton!.Interactable);

        foreach (var toggle in switched) Tap(Position(toggle));

        Assert.Equal(clickable, FirstPage.AcceptButton.Interactable);
    }

    /// <summary>
    /// A toggle that is on is stored as 1 and one that is off as 2. A toggle left untouched is
    /// therefore stored as a refusal, not left unknown: with no taps ADS and ANALYTICS both become
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, "{\"COPPA\":1,\"ALREADY_READ\":1,\"ADS\":2,\"ANALYTICS\":2}")]
    [InlineData(true, false, "{\"COPPA\":1,\"ALREADY_READ\":1,\"ADS\":1,\"ANALYTICS\":2}")]
    [InlineData(true, true, "{\"COPPA\":1,\"ALREADY_READ\":1,\"ADS\":1,\"ANALYTICS\":1}")]
    public void Accepting_on_the_first_page_stores_what_each_toggle_shows(bool adsOn, bool analyticsOn, string stored)
    {
        StartWithShippedPopUp();

        if (adsOn) Tap(AdsToggle);
        if (analyticsOn) Tap(AnalyticsToggle);
        Tap(AcceptButton);

        Assert.Equal(stored, StoredAnswers());
        Assert.Equal(adsOn ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED, GDPRManager.Instance.GetUserConsent(CONSENT_TARGET.ADS));
    }

    // One tap on Accept consents to what must be confirmed, never to the optional uses of the data.
    [Fact]
    public void The_first_page_opens_with_the_age_and_terms_on_and_personalised_ads_and_analytics_off()
    {
        StartWithShippedPopUp();

        var toggles = new[] { FirstPage.YearOldToggle!, FirstPage.AgreeToggle!, FirstPage.AdsToggle!, FirstPage.AnalyticsToggle! };

        Assert.Equal([true, true, false, false], toggles.Select(toggle => toggle.IsEnabled));
        // The state is checked a second time by the picture itself, since the sprite is what the
        // player sees.
        Assert.Equal([true, true, false, false], toggles.Select(toggle => toggle.Image!.Sprite == toggle.EnabledTexture));
    }

    [Fact]
    public void A_toggle_shows_its_state_in_its_picture_and_tells_of_each_switch()
    {
        StartWithShippedPopUp();
        var toggle = FirstPage.AdsToggle!;
        var heard = new List<bool>();
        // Added once the page is up, so it hears the tap but nothing from the page's setting up.
        // SetText must not raise it either, as the list still holds one value afterwards.
        toggle.OnChangedValue += heard.Add;
        Assert.Same(toggle.DisabledTexture, toggle.Image!.Sprite);

        Tap(AdsToggle);
        toggle.SetText("Ads chosen for me");

        Assert.Equal([true], heard);
        Assert.Same(toggle.EnabledTexture, toggle.Image.Sprite);
        Assert.Equal("Ads chosen for me", toggle.Label!.text);
    }

    [Fact]
    public void A_tap_on_the_privacy_link_opens_the_privacy_page_through_the_web_page_opener()
    {
        MonetizationConfig.Use(null);
        MonetizationConfig.Instance.Gdpr.linkToPrivacy = "https://Privacy.Example/Quillo";
        StartWithShippedPopUpKeepingSettings();

        Tap(PrivacyLink);

        // The address opens with the capitals of the setting, although the page displays it in
        // lower case. The pop-up stays open behind it.
        Assert.Contains("Web page opened: https://Privacy.Example/Quillo", world.Logged(LogLevel.Log));
        Assert.Equal(STATE.FIRST_OPEN, PopUp.ActualState);
    }

    [Fact]
    public void Showing_the_page_already_shown_raises_the_shown_event_but_does_not_draw_it_again()
    {
        GDPRManager.Instance.Init();
        // The start-up page is closed first, so that the first ReShowPopUp really opens a page.
        // The count is taken after that, and the second call must leave it unchanged.
        ConsentPopUpKit.Close();
        var shown = new List<bool>();
        OnPopUpShown += (_, forced, _) => shown.Add(forced);
        Provider.ReShowPopUp("settings");
        var drawn = ConsentPopUpKit.Shown.Count;

        Provider.ReShowPopUp("settings");

        Assert.Equal([true, true], shown);
        Assert.Equal(drawn, ConsentPopUpKit.Shown.Count);
    }

    [Fact]
    public void A_listener_that_leaves_the_closed_event_before_the_close_is_not_called()
    {
        GDPRManager.Instance.Init();
        var calls = 0;
        void Heard() => calls++;
        Provider.OnPopUpClosed += Heard;
        // Both lines make a delegate from the same local function, and such delegates compare
        // equal, so the removal finds the one added.
        Provider.OnPopUpClosed -= Heard;

        ConsentPopUpKit.Close();

        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_state_without_a_page_is_logged_and_changes_nothing_else()
    {
        GDPRManager.Instance.Init();

        // The kit makes pages for four states and SURE_SURE is not among them. The background
        // staying active shows that the pop-up was not closed by the failed switch.
        PopUp.SwitchPage((int)STATE.SURE_SURE);

        Assert.Contains("[gdpr]: No Page for GDPR popup state : SURE_SURE", world.Logged(LogLevel.Error));
        Assert.True(PopUp.Background!.ActiveSelf);
    }

    [Fact]
    public void Nothing_to_show_the_pop_up_with_is_logged_and_the_first_start_does_not_wait_for_it()
    {
        // A new configuration carries no pop-up template. The start must then resolve, or the app
        // would wait for a close that cannot come, while consent still counts as needed.
        MonetizationConfig.Use(new MonetizationConfig());

        var started = GDPRManager.Instance.Init();

        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("[gdpr]: No consent pop-up template"));
        Assert.True(GDPRManager.Instance.IsGDPRNeeded);
    }

    /// <summary>
    /// The placeholder is "@%", and the second text holds two of them to show that both are
    /// replaced. The key 9 is not a defined one and gives the fixed text KEY NOT FOUND.
    /// </summary>
    [Theory]
    [InlineData(FieldApplier.KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK, FieldApplier.TEXT_FORMAT.FORCE_LOWER, "Read https://privacy.example/quillo now", "or https://privacy.example/quillo and https://privacy.example/quillo")]
    [InlineData(FieldApplier.KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK, FieldApplier.TEXT_FORMAT.FORCE_UPPER, "Read HTTPS://PRIVACY.EXAMPLE/QUILLO now", "or HTTPS://PRIVACY.EXAMPLE/QUILLO and HTTPS://PRIVACY.EXAMPLE/QUILLO")]
    [InlineData(FieldApplier.KEY_TO_REPLACE.ACCOUNT_PRIVACY_LINK, FieldApplier.TEXT_FORMAT.NO_MODIF, "Read https://Privacy.Example/Quillo now", "or https://Privacy.Example/Quillo and https://Privacy.Example/Quillo")]
    [InlineData((FieldApplier.KEY_TO_REPLACE)9, FieldApplier.TEXT_FORMAT.NO_MODIF, "Read KEY NOT FOUND now", "or KEY NOT FOUND and KEY NOT FOUND")]
    public void A_field_puts_its_value_in_place_of_every_placeholder_of_its_texts(FieldApplier.KEY_TO_REPLACE key, FieldApplier.TEXT_FORMAT format, string first, string second)
    {
        MonetizationConfig.Instance.Gdpr.linkToPrivacy = "https://Privacy.Example/Quillo";
        // The null in the middle stands for an empty slot in the list; Replace has to pass over it
        // and still reach the text after it.
        var texts = new[] { Label("Read @% now"), null, Label("or @% and @%") };
        var field = new FieldApplier { KeytoReplace = key, TextFormat = format, texts = [.. texts] };

        field.Replace();

        Assert.Equal((first, second), (texts[0]!.text, texts[2]!.text));
    }

    /// <summary>
    /// For tests that have already called Use and changed the settings; it starts the service with
    /// those as they are.
    /// </summary>
    private void StartWithShippedPopUpKeepingSettings()
    {
        GDPRManager.Instance.Init();
        world.RunFrames(2);
    }

    private static UIText Label(string text)
    {
        var label = new SceneObject("Label").AddComponent<UIText>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// Looks the object up by its scene path, so a renamed or missing object, or one without a
    /// text, makes the test fail here.
    /// </summary>
    private static string Text(string path) => SceneObject.Find(path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// The names are those used in the accept button's test data; any name but the first three
    /// gives the analytics toggle.
    /// </summary>
    private static Vector2 Position(string toggle) => toggle switch
    {
        "age" => AgeToggle,
        "terms" => TermsToggle,
        "ads" => AdsToggle,
        _ => AnalyticsToggle,
    };

    /// <summary>
    /// Gives the raw JSON of the first data element, so the expected strings must match it in key
    /// order and spacing.
    /// </summary>
    private string StoredAnswers()
    {
        using var entry = System.Text.Json.JsonDocument.Parse(world.Stored(CONSENT_CACHE_KEY)!);
        return entry.RootElement.GetProperty("data")[0].GetRawText();
    }
}
