/*
 * Drives the promotion slots from a written list to what appears on screen. Most tests call
 * Prepared to write a list, serve its video and start a manager, then open the static display gate
 * and activate a slot built by Slot. Showing takes several frames, so the tests run the world
 * until PromotedApplication is set before they look at the parts. The interstitial goes through
 * the controller and a registered scene instead, and DirectSlot needs no manager. Gate, time
 * scale, screen and scene registration are process-wide, so the constructor and Dispose set them
 * anew around each test.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Quillo.Engine.Video;
using Tolvar.Services.Applications;
using Tolvar.Services.MetaGame.CrossPromotion;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// The slots that show prepared promotions, the store click, the interstitial's scene, and the
// slot that draws straight from the controller.
public sealed class CrossPromotionViewsTests : IDisposable
{
    private const CROSSPROMOTION_FORMAT Square = CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434;
    private const CROSSPROMOTION_FORMAT Inter = CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570;
    private const CROSSPROMOTION_FORMAT Popup = CROSSPROMOTION_FORMAT.POPUP;

    private readonly CrossPromotionWorld world = new();

    public CrossPromotionViewsTests()
    {
        // Replaces the seeded generator that the world's constructor installed. A fixed 0 is
        // clamped into the range asked for, so a draw from 0 up to 3 gives 0, and every draw takes
        // the lowest choice.
        CrossPromotionWorld.Draw(0);
        // Registered for each test, because one test puts a bare scene under the same name.
        SceneManager.Register(SceneCrossPromoInterstitial.SceneName, CrossPromoInterstitialScene.BuildIndex, CrossPromoInterstitialScene.Build);
    }

    public void Dispose()
    {
        // The panel test changes the screen for the whole process, so the default size goes back
        // before the next test.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
        world.Dispose();
    }

    /// <summary>
    /// Builds the key under which a prepared promotion is registered: slug, ads type and creative
    /// joined by $. The creative is the slug plus "-1", the one the world's App gives when no
    /// creatives are passed, so "pebble" ends in "$pebble-1".
    /// </summary>
    private static string Id(string slug, CROSSPROMOTION_FORMAT format) =>
        slug + "$" + CrossPromotionController.crossPromotionAdsFormat[format].adsType + "$" + slug + "-1";

    /// <summary>
    /// Returns a manager whose promotion is ready to show. With the default creative it waits for
    /// the prepared entry itself; with creatives named by the caller it waits only until the list
    /// has loaded, since the id built here might not exist.
    /// </summary>
    private CrossPromotionManager Prepared(CROSSPROMOTION_FORMAT format, string[]? creatives = null)
    {
        // List and video have to be in place before the manager is made, because making it already
        // runs a frame and starts the preparation.
        world.WriteList(format, world.App("pebble", format, creatives: creatives));
        world.ServeVideo("pebble-1");
        var manager = world.Manager(format);
        if (creatives is null) world.RunUntil(() => CrossPromotionManager.CrossPromoUIInstances.ContainsKey(Id("pebble", format)));
        else world.RunUntil(() => CrossPromotionController.promotions?.Count > 0);
        return manager;
    }

    // A square slot with all its parts, inactive until the test lets it show.
    private static CrossPromotionSquare Slot(CROSSPROMOTION_FORMAT format, bool withMedia = true)
    {
        var root = new SceneObject("Slot");
        // Switched off before the component is added, so the slot cannot try to show while its
        // format and parts are still unset.
        root.SetActive(false);
        var slot = root.AddComponent<CrossPromotionSquare>();
        slot.crossPromoFormat = format;
        slot.location = "end";
        if (withMedia)
        {
            slot.videoContainer = Part(root, "Video").AddComponent<UIImage>();
            slot.image = Part(root, "Picture").AddComponent<UIImage>();
        }
        slot.gameTitle = Part(root, "Title").AddComponent<UIText>();
        slot.shadow = Part(root, "Shadow").AddComponent<UIImage>();
        slot.whiteContainer = Part(root, "White");
        slot.adIcon = Part(root, "AdIcon");
        slot.tolvarLogoBackground = Part(root, "Logo");
        slot.resumeOverlay = Part(root, "Overlay");
        // Starts hidden, so that finding it active later proves a store click raised it.
        slot.resumeOverlay.SetActive(false);
        return slot;
    }

    private static SceneObject Part(SceneObject root, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        return part;
    }

    [Fact]
    public void With_the_gate_shut_a_slot_that_becomes_active_stays_empty_with_one_warning()
    {
        // Preparation completes even with the gate shut; only showing depends on the gate.
        Prepared(Square);
        var slot = Slot(Square);
        // Turned on by hand, so that finding it off afterwards shows the slot cleared it.
        slot.videoContainer!.Enabled = true;

        slot.SceneObject.SetActive(true);
        world.RunFrames(2);

        Assert.False(slot.videoContainer.Enabled || slot.image!.Enabled);
        Assert.Null(slot.PromotedApplication);
        Assert.Single(world.Logged(LogLevel.Warning), line => line == "[crosspromotion]: " + CrossPromotionManager.NotDisplayed);
    }

    [Theory]
    [InlineData(Square, true)]
    [InlineData(Popup, false)]
    public void Through_the_open_gate_a_slot_shows_its_promotion_with_the_ad_mark_only_on_the_square_video(CROSSPROMOTION_FORMAT format, bool video)
    {
        // Packaged under the creative's own address, which is where the picture row finds its
        // image without a download.
        world.PackagePicture(world.CreativeUrl("pebble-1"), new Color(220, 30, 40));
        var manager = Prepared(format);
        CrossPromotionManager.displayGateOpen = true;
        var slot = Slot(format);

        slot.SceneObject.SetActive(true);
        world.RunUntil(() => slot.PromotedApplication is not null);
        // The promoted app is known before its picture has to be there, so the picture row waits a
        // second time.
        if (!video) world.RunUntil(() => slot.image!.Sprite is not null);

        Assert.Equal((video, !video), (slot.videoContainer!.Enabled, slot.image!.Enabled));
        // The slot draws the manager's own texture, not one of its own, so whatever the manager's
        // player renders appears in it.
        if (video) Assert.Same(manager.texture, slot.videoContainer.Sprite!.Texture);
        Assert.Equal(("App pebble", true, true, true), (slot.gameTitle!.text, slot.gameTitle.Enabled, slot.whiteContainer!.ActiveSelf, slot.shadow!.Enabled));
        Assert.Equal((video, video), (slot.adIcon!.ActiveSelf, slot.tolvarLogoBackground!.ActiveSelf));
    }

    [Fact]
    public void A_slot_without_media_still_runs_its_hooks_and_one_whose_app_has_no_creative_stays_off()
    {
        Prepared(Popup);
        CrossPromotionManager.displayGateOpen = true;
        var bare = Slot(Popup, withMedia: false);
        bare.SceneObject.SetActive(true);
        world.RunUntil(() => bare.PromotedApplication is not null);
        Assert.True(bare.gameTitle!.Enabled);

        // Empties the creatives in the controller's shared list after preparation. The next slot
        // still receives the app, but has nothing to draw and must leave picture and title off.
        CrossPromotionController.promotions!["popup"].Creatives!.Clear();
        var empty = Slot(Popup);
        empty.SceneObject.SetActive(true);
        world.RunUntil(() => empty.PromotedApplication is not null);
        Assert.False(empty.image!.Enabled || empty.gameTitle!.Enabled);
    }

    [Fact]
    public void A_store_click_pauses_behind_the_overlay_sends_the_tracked_click_and_opens_the_store_page()
    {
        Prepared(Square);
        world.Resolution(ApplicationController.GetSelectedApplication(false));
        CrossPromotionManager.displayGateOpen = true;
        var slot = Slot(Square);
        slot.SceneObject.SetActive(true);
        world.RunUntil(() => slot.PromotedApplication is not null);

        slot.GoToStore();

        // Checked with no frame in between: the overlay and the stopped time both come from the
        // click call itself. The tracked request goes over the network and needs the wait below.
        Assert.Equal((true, 0f), (slot.resumeOverlay!.ActiveSelf, Time.TimeScale));
        Assert.Contains("Store page opened: https://play.google.com/store/apps/details?id=com.maker.pebble", world.Logged(LogLevel.Log));
        world.RunUntil(() => world.Server.Received.Any(request => request.Path.StartsWith("/click/pebble?", StringComparison.Ordinal)));
        // Single also fails on a second request, so one tap must count as one click.
        var click = world.Server.Received.Single(request => request.Path.StartsWith("/click/pebble?", StringComparison.Ordinal));
        Assert.Equal("GET", click.Method);
        // The query is added to the app's universal link. Its site_id runs from the promoting game
        // through the format to the promotion's id, as in quillo$video_square_404_434$pebble and
        // so on.
        Assert.Contains("advertising_id=" + DeviceInfo.UniqueIdentifier + "&site_id=quillo$video_square_404_434$" + Id("pebble", Square) + "&remote_click_id=", click.Path);

        slot.ClickToResume();
        Assert.Equal((false, 1f), (slot.resumeOverlay.ActiveSelf, Time.TimeScale));
        // Without an overlay, resuming has to end in a warning and not in an exception.
        slot.resumeOverlay = null;
        slot.ClickToResume();
        Assert.Contains("[crosspromotion]: " + CrossPromotionMediasView.NoResumeOverlay, world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_slot_that_goes_hides_its_video()
    {
        var manager = Prepared(Square);
        CrossPromotionManager.displayGateOpen = true;
        var slot = Slot(Square);
        slot.SceneObject.SetActive(true);
        world.RunUntil(() => slot.PromotedApplication is not null);
        // The player sits on the manager's object, so switching the slot off does not stop it by
        // itself; the slot has to do that as it goes.
        var player = manager.GetComponent<VideoPlayer>()!;
        Assert.True(player.IsPlaying);

        slot.SceneObject.SetActive(false);

        Assert.False(player.IsPlaying);
        Assert.Null(player.TargetTexture);
    }

    /// <summary>
    /// The creative is fully prepared here, so the refusal comes from the shut gate alone. The
    /// three frames after it would let a wrongly requested scene load show up.
    /// </summary>
    [Fact]
    public void The_interstitial_is_refused_while_not_ready_and_loads_nothing()
    {
        Prepared(Inter);

        Assert.Equal(CrossPromotionController.NotReady, world.Rejection(CrossPromotionController.GetInterstitial("end")).Message);
        world.RunFrames(3);
        Assert.Null(SceneManager.GetSceneByName(SceneCrossPromoInterstitial.SceneName));
    }

    [Fact]
    public void The_interstitial_opens_its_scene_over_the_paused_game_and_closes_it_again()
    {
        // Made before the interstitial opens, so the test can see the game's camera switched off
        // during the ad and back on afterwards.
        var gameCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Prepared(Inter);
        CrossPromotionManager.displayGateOpen = true;
        var before = SceneManager.LoadedCount;

        var shown = CrossPromotionController.GetInterstitial("level end");
        world.RunUntil(() => SceneManager.GetSceneByName(SceneCrossPromoInterstitial.SceneName) is not null && Time.TimeScale == 0f);

        var root = SceneObject.Find(SceneCrossPromoInterstitial.SceneName)!.GetComponent<SceneCrossPromoInterstitial>()!;
        // One more loaded scene than before means that the interstitial is added and the game's
        // scene stays loaded.
        Assert.Equal((before + 1, "level end"), (SceneManager.LoadedCount, root.InterstitialView!.location));
        Assert.Equal((false, true, false), (gameCamera.Enabled, root.InterstitialCamera!.Enabled, root.CloseButton!.ActiveSelf));
        // That is 185 frames, three seconds at sixty a second and five to spare. The time scale is
        // 0 when the wait begins, so the close button cannot depend on scaled time.
        world.Backend.RunFrames(60 * 3 + 5);
        Assert.True(root.CloseButton.ActiveSelf);
        world.RunUntil(() => root.InterstitialView.PromotedApplication is not null);
        Assert.Equal(Id("pebble", Inter), root.InterstitialView.PromotedApplication!.LoadedCrossPromoId);

        root.CloseAd();
        // Closing does not settle the promise at once; the answer comes only in the frames that
        // follow.
        Assert.Equal(Quillo.Engine.Async.PromiseState.Pending, shown.State);
        world.RunFrames(2);

        Assert.True(world.Resolution(shown));
        Assert.Null(SceneManager.GetSceneByName(SceneCrossPromoInterstitial.SceneName));
        Assert.Equal((1f, true), (Time.TimeScale, gameCamera.Enabled));
    }

    [Fact]
    public void An_interstitial_scene_without_its_controller_ends_false_and_leaves_the_game_running()
    {
        // Takes the place of the scene registered in the constructor. It loads, but its object
        // carries no interstitial component, so the promise resolves to false rather than being
        // rejected.
        SceneManager.Register(SceneCrossPromoInterstitial.SceneName, CrossPromoInterstitialScene.BuildIndex, _ => new SceneObject("Bare"));
        Prepared(Inter);
        CrossPromotionManager.displayGateOpen = true;

        Assert.False(world.Resolution(CrossPromotionController.GetInterstitial("end")));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("[crosspromotion]: " + CrossPromotionController.NoRoot, world.Logged(LogLevel.Warning));
    }

    [Theory]
    [InlineData(Square, 404, 434)]
    [InlineData(CROSSPROMOTION_FORMAT.BANNER_728_90, 728, 90)]
    public void A_slot_whose_settings_change_takes_its_format_s_size(CROSSPROMOTION_FORMAT format, float width, float height)
    {
        // The slot stays inactive and nothing is prepared: the size follows from the format alone.
        var slot = Slot(format);

        slot.OnValidate();

        Assert.Equal(new Vector2(width, height), RectTransform.Of(slot.SceneObject).SizeDelta);
    }

    /// <summary>
    /// 1536 by 2048 shrinks to 0.55 while 1400 by 2000 keeps its full size, so the limit lies
    /// between those two screens.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 0.55f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1400, 2000, 1f)]
    public void A_panel_shrinks_on_a_screen_as_wide_as_a_tablet_s(int width, int height, float scale)
    {
        // Has to come before the component is added, since the scale is checked without running a
        // frame.
        DeviceInfo.SetScreen(width, height, 160f);

        var panel = new SceneObject("Panel").AddComponent<CrossPromoIpadScaler>();

        Assert.Equal(new Vector3(scale, scale, scale), panel.Transform.LocalScale);
        Assert.Equal(scale < 1f, CrossPromoIpadScaler.isTablet());
    }

    [Fact]
    public void A_direct_slot_draws_once_in_its_life_sizes_itself_and_opens_its_link_on_a_tap()
    {
        world.WriteList(Inter, world.App("tide", Inter));
        var root = new SceneObject("Direct");
        var slot = root.AddComponent<DirectSlot>();
        world.RunUntil(() => slot.Shown.Count == 1);
        var rect = RectTransform.Of(root);
        slot.Fit(rect);
        // Going off and on again would start a second draw if the slot loaded on every activation;
        // the count must stay at one.
        root.SetActive(false);
        root.SetActive(true);
        world.RunFrames(3);

        Assert.Single(slot.Shown);
        // The width follows from the height and the format's 320 by 570 shape: 1536 × 320 / 570 =
        // 862.3158.
        Assert.Equal(862.3158f, rect.SizeDelta.X, 0.01f);
        Assert.Equal(1536f, rect.SizeDelta.Y, 0.01f);
        slot.OnClickAds();
        Assert.Contains(world.Logged(LogLevel.Log), line => line.StartsWith("Web page opened: https://" + world.Server.Host + "/click/tide?advertising_id=", StringComparison.Ordinal));
        world.RunUntil(() => AnalyticsWorld.AppEvents().Any(call => call.Name == CrossPromotionBehaviour.ClickedEvent));
    }

    [Fact]
    public void A_direct_slot_whose_list_fails_reports_the_failure_and_stops_loading()
    {
        // No list was written for the format, so loading has to fail and end in FailedPromotion.
        var slot = new SceneObject("Direct").AddComponent<DirectSlot>();
        world.RunUntil(() => slot.Failed);

        Assert.False(slot.IsLoading);
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.StartsWith("[crosspromotion]: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records what the base class hands to its hooks, and makes the protected resizing callable
    /// from a test.
    /// </summary>
    private sealed class DirectSlot : CrossPromotionBehaviour
    {
        public readonly List<CrossPromotionModel> Shown = [];

        public bool Failed { get; private set; }

        /// <summary>
        /// Set in the constructor, so the format is known before the component starts to load.
        /// </summary>
        public DirectSlot() => adsFormat = CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570;

        public void Fit(RectTransform rect) => ResizeElement(rect);

        protected override void DisplayAds(CrossPromotionModel promotion) => Shown.Add(promotion);

        protected override void FailedPromotion() => Failed = true;
    }
}
