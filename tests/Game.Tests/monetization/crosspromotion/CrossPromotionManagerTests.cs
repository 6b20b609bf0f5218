/*
 * Drives CrossPromotionManager through a whole promotion: drawing an app, fetching its video,
 * preparing a player, then showing and hiding it. A CrossPromotionWorld supplies the packaged
 * lists, a test server and the media folder, and frames advance only while a test runs or settles
 * something. Results are read mostly from the manager's static tables, where a prepared creative
 * is a handle stored under its id. Lists and server answers must be in place before a manager is
 * created for a format, as that starts the preparation.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Tests.Video;
using Quillo.Engine.Video;
using Tolvar.Services.MetaGame.CrossPromotion;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// The manager preparing promotions: lists, draws, video downloads into the media folder from the
// test backend, players, the kept-file fallback, and the display steps behind the gate.
public sealed class CrossPromotionManagerTests : IDisposable
{
    private const CROSSPROMOTION_FORMAT Square = CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434;
    private const CROSSPROMOTION_FORMAT Inter = CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570;
    private const CROSSPROMOTION_FORMAT Popup = CROSSPROMOTION_FORMAT.POPUP;

    private static readonly Color Red = new(220, 30, 40);

    private readonly CrossPromotionWorld world = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the draw is fixed
    /// at 0. That makes the first listed app win where a test lists several.
    /// </summary>
    public CrossPromotionManagerTests() => CrossPromotionWorld.Draw(0);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Joins app slug, format text and creative id with "$", the key used by the handle table and
    /// by LoadedCrossPromoId; the slug "pebble" and creative "pebble-1" give "pebble$", the format
    /// text, then "$pebble-1".
    /// </summary>
    private static string Id(string slug, CROSSPROMOTION_FORMAT format, string creative) =>
        slug + "$" + CrossPromotionController.crossPromotionAdsFormat[format].adsType + "$" + creative;

    private static bool IsPrepared(string id) => CrossPromotionManager.CrossPromoUIInstances.ContainsKey(id);

    private int Requests(string path) => world.Server.At(path).Count();

    /// <summary>
    /// Writes the list and serves the video first, then creates the manager and runs frames until
    /// the handle is registered, so callers start with a downloaded and prepared creative.
    /// </summary>
    private CrossPromotionManager PreparedSquare()
    {
        world.WriteList(Square, world.App("pebble", Square));
        world.ServeVideo("pebble-1");
        var manager = world.Manager(Square);
        world.RunUntil(() => IsPrepared(Id("pebble", Square, "pebble-1")));
        return manager;
    }

    [Fact]
    public void A_video_is_downloaded_into_the_media_folder_and_its_player_prepared_at_its_first_frame()
    {
        world.Backend.ShowEveryLogLine();
        var manager = PreparedSquare();
        var id = Id("pebble", Square, "pebble-1");
        var path = CrossPromotionWorld.KeptVideo("pebble", Square, "pebble-1");

        Assert.True(File.Exists(path));
        Assert.Equal(Mp4Sample.Video(404, 434), File.ReadAllBytes(path));
        // The log line is expected with backslashes and a "\r\n" ending on every platform,
        // although the file itself is found under the unchanged path.
        Assert.Contains("[crosspromotion]: " + CrossPromotionManager.DownloadSaved + path.Replace('/', '\\') + "\r\n", world.Logged(LogLevel.Log));
        var handle = Assert.IsType<CrossPromotionUIVideoManager>(CrossPromotionManager.CrossPromoUIInstances[id]);
        Assert.Same(manager.GetComponent<VideoPlayer>(), handle.Player);
        // In order: prepared, not playing, at frame 0, looping, first audio track muted, and
        // reading the downloaded file instead of the server address.
        Assert.Equal((true, false, 0L, true, true, path), (handle.Player.IsPrepared, handle.Player.IsPlaying, handle.Player.Frame, handle.Player.isLooping, handle.Player.GetDirectAudioMute(0), handle.Player.url));
        Assert.Equal([id], CrossPromotionManager.CrossPromoIdsPerFormats["video_square_404_434"]);
        Assert.Equal("pebble-1", CrossPromotionManager.CrossPromoCurrentCreativesIdBeforeInit["video_square_404_434"]);
    }

    [Fact]
    public void A_kept_video_prepares_without_a_request_and_preparing_again_reuses_its_player()
    {
        world.WriteList(Square, world.App("pebble", Square));
        CrossPromotionWorld.Keep(CrossPromotionWorld.KeptVideo("pebble", Square, "pebble-1"));
        // The format is passed twice, yet one cached promise is expected, so a repeated request
        // for a format shares the preparation already held.
        var manager = world.Manager(Square, Square);
        world.RunUntil(() => IsPrepared(Id("pebble", Square, "pebble-1")));

        Assert.Single(manager.CachedPromises);
        world.Settle(manager.Init(Square));
        // Emptying the handle table forces the next Init to register the video again; the single
        // VideoPlayer afterwards shows that the component was reused and not added a second time.
        CrossPromotionManager.CrossPromoUIInstances.Clear();
        world.Settle(manager.Init(Square));
        world.RunUntil(() => IsPrepared(Id("pebble", Square, "pebble-1")));

        Assert.Equal(0, Requests("/creatives/pebble-1.mp4"));
        Assert.Single(manager.GetComponents<VideoPlayer>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_or_broken_download_leaves_no_file_and_the_video_is_then_streamed(bool broken)
    {
        world.WriteList(Square, world.App("pebble", Square));
        var video = Mp4Sample.Video(404, 434);
        // The broken case cuts the answer off midway, so a partly received body must leave no file
        // either; the other case fails by its 404 status.
        if (broken) world.Server.AnswerCut("/creatives/pebble-1.mp4", video);
        else world.Server.AnswerBytes("/creatives/pebble-1.mp4", video, status: 404);
        var manager = world.Manager(Square);
        // Waits for the player component and not for a handle, because the streamed video cannot
        // be prepared until the server answers properly.
        world.RunUntil(() => manager.GetComponent<VideoPlayer>() is not null);

        Assert.Empty(Directory.GetFiles(CrossPromotionWorld.MediaFolder));
        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("[crosspromotion]: ", StringComparison.Ordinal));
        Assert.Equal(world.CreativeUrl("pebble-1"), manager.GetComponent<VideoPlayer>()!.url);
        // The server now answers in full, so the second request is the player streaming the
        // address. The folder must still be empty, since streaming saves nothing.
        world.Server.AnswerBytes("/creatives/pebble-1.mp4", video);
        world.RunUntil(() => Requests("/creatives/pebble-1.mp4") == 2);
        world.RunFrames(3);
        Assert.Empty(Directory.GetFiles(CrossPromotionWorld.MediaFolder));
    }

    [Fact]
    public void A_failed_download_falls_back_on_the_kept_video_of_another_listed_app()
    {
        // The draw of 0 picks pebble, whose download answers 500. Lantern is still listed and its
        // file is kept, so it takes over, and the current creative id must change from pebble's to
        // "lantern-2".
        world.WriteList(Square, world.App("pebble", Square), world.App("lantern", Square, creatives: ["lantern-2"]));
        var kept = CrossPromotionWorld.KeptVideo("lantern", Square, "lantern-2");
        CrossPromotionWorld.Keep(kept);
        world.Server.AnswerBytes("/creatives/pebble-1.mp4", [], status: 500);

        var manager = world.Manager(Square);
        world.RunUntil(() => IsPrepared(Id("lantern", Square, "lantern-2")));

        Assert.Equal("lantern-2", CrossPromotionManager.CrossPromoCurrentCreativesIdBeforeInit["video_square_404_434"]);
        Assert.Equal(kept, manager.GetComponent<VideoPlayer>()!.url);
        Assert.Equal(0, Requests("/creatives/lantern-2.mp4"));
    }

    [Fact]
    public void Videos_of_promotions_no_longer_listed_are_removed_and_the_winner_is_streamed()
    {
        world.WriteList(Square, world.App("pebble", Square));
        var gone = CrossPromotionWorld.KeptVideo("retired", Square, "retired-1");
        var otherFormat = CrossPromotionWorld.KeptVideo("retired", Inter, "retired-1");
        var unfinished = CrossPromotionWorld.KeptVideo("retired", Square, "retired-2") + ".part";
        // This name has no "$" pieces, so it cannot be matched to an app and creative and must
        // survive the clean-up, as must the file of the other format.
        var oddName = Path.Combine(CrossPromotionWorld.MediaFolder, "video_square_404_434.mp4");
        foreach (var path in (string[])[gone, otherFormat, unfinished, oddName]) CrossPromotionWorld.Keep(path);
        world.Server.AnswerBytes("/creatives/pebble-1.mp4", [], status: 404);

        var manager = world.Manager(Square);
        world.RunUntil(() => manager.GetComponent<VideoPlayer>() is not null);

        // The unlisted app's finished video and its ".part" leftover both go, which leaves no kept
        // video to fall back on once the winner's download answers 404.
        Assert.False(File.Exists(gone) || File.Exists(unfinished));
        Assert.True(File.Exists(otherFormat) && File.Exists(oddName));
        Assert.Equal(world.CreativeUrl("pebble-1"), manager.GetComponent<VideoPlayer>()!.url);
    }

    [Fact]
    public void A_chosen_creative_missing_from_the_app_rejects_its_download_with_a_warning()
    {
        world.WriteList(Square, world.App("pebble", Square));
        // The manager gets no format to prepare, so the one download attempted is the explicit
        // call below.
        var manager = world.Manager();
        var model = world.Resolution(CrossPromotionController.GetRandomCrossPromo(Square));
        // Overwrites the creative chosen by the draw with an id the app lacks. The lookup must
        // fail before any request is sent, which the empty list of received requests confirms.
        CrossPromotionManager.CrossPromoCurrentCreativesIdBeforeInit["video_square_404_434"] = "not-there";

        var error = world.Settle(manager.DownloadCrossPromoLocally(model));

        Assert.Equal(CrossPromotionManager.MissingCreative, error?.Message);
        Assert.Contains(CrossPromotionManager.MissingCreative, world.Logged(LogLevel.Warning));
        Assert.Empty(world.Server.Received);
    }

    [Fact]
    public void A_picture_format_is_prepared_at_once_and_a_cache_file_name_without_three_pieces_is_no_creative()
    {
        // No picture is served: a popup needs no download before its image handle is registered.
        world.WriteList(Popup, world.App("pebble", Popup));
        var manager = world.Manager(Popup);
        world.RunUntil(() => IsPrepared(Id("pebble", Popup, "pebble-1")));
        Assert.IsType<CrossPromotionUIImageManager>(CrossPromotionManager.CrossPromoUIInstances[Id("pebble", Popup, "pebble-1")]);

        // The name splits at "$" into two pieces where slug, format and creative would make three.
        // The search resolves to null for it and does not reject.
        CrossPromotionWorld.Keep(Path.Combine(CrossPromotionWorld.MediaFolder, "pebble$popup.mp4"));
        Assert.Null(world.Resolution(manager.SearchLocalCreative(CrossPromotionController.promotions!["popup"])));
    }

    [Fact]
    public void A_prepared_id_is_drawn_among_those_of_its_format()
    {
        // The ids are planted straight into the table, so this covers the choice alone, with no
        // manager. Thirty draws from one seeded generator must produce both ids, and a format
        // without an entry gives null.
        CrossPromotionManager.CrossPromoIdsPerFormats["popup"] = ["a", "b"];
        var random = new Random(2);
        CrossPromotionController.NewRandom = () => random;

        var drawn = Enumerable.Range(0, 30).Select(_ => CrossPromotionManager.GetRandomLocalCrossPromo("popup")).ToHashSet();

        Assert.Equal(["a", "b"], drawn.Order());
        Assert.Null(CrossPromotionManager.GetRandomLocalCrossPromo("banner_728_90"));
    }

    [Fact]
    public void With_the_gate_shut_as_shipped_nothing_is_ready_and_every_show_is_refused()
    {
        // The video is fully prepared here, so the refusals come from the gate and not from a
        // missing creative.
        var manager = PreparedSquare();

        foreach (var format in Enum.GetValues<CROSSPROMOTION_FORMAT>())
        {
            Assert.False(manager.IsCrossPromoReady(format));
            Assert.Equal(CrossPromotionManager.NotDisplayed, world.Rejection(manager.CheckAndShowCrossPromo(format, "end")).Message);
        }
        // Gives a late print event time to appear before its absence is checked; the player must
        // not have received a texture either.
        world.RunFrames(30);
        Assert.DoesNotContain(AnalyticsWorld.Calls(), call => call.Name?.StartsWith("print CP", StringComparison.Ordinal) == true);
        Assert.Null(CrossPromotionManager.CrossPromoUIInstances.Values.OfType<CrossPromotionUIVideoManager>().Single().Player.TargetTexture);
    }

    [Fact]
    public void Through_the_open_gate_a_prepared_video_shows_plays_its_picture_and_prepares_the_next_draw()
    {
        // The picture is packaged under the video's address before preparation, so that the player
        // finds a still image to draw; the test waits for it below.
        world.PackagePicture(world.CreativeUrl("pebble-1"), Red);
        var manager = PreparedSquare();
        world.RunUntil(() => manager.GetComponent<VideoPlayer>()!.StillImage is not null);
        CrossPromotionManager.displayGateOpen = true;
        var id = Id("pebble", Square, "pebble-1");

        Assert.True(manager.IsCrossPromoReady(Square));
        var shown = world.Resolution(manager.CheckAndShowCrossPromo(Square, "end"));

        Assert.Equal(("pebble", id), (shown.Slug, shown.LoadedCrossPromoId));
        var player = manager.GetComponent<VideoPlayer>()!;
        Assert.True(player.IsPlaying);
        Assert.Same(manager.texture, player.TargetTexture);
        // (202, 217) is the centre of the 404 by 434 video, half of each side.
        Assert.Equal(Red, manager.texture!.GetPixel(202, 217));
        // The print event is awaited over further frames, as it need not have been sent when the
        // show resolves.
        world.RunUntil(() => AnalyticsWorld.Calls().Any(call => call.Name == "print CP video_square_404_434"));
        manager.HideCrossPromo(id);
        // Hiding stops the player, rewinds it to frame 0 and detaches the texture, while the
        // handle's player itself remains.
        Assert.Equal((false, 0L), (player.IsPlaying, player.Frame));
        Assert.Null(player.TargetTexture);
    }

    [Fact]
    public void A_show_hides_every_other_prepared_video_first()
    {
        world.WriteList(Inter, world.App("tide", Inter));
        world.ServeVideo("tide-1", 320, 570);
        var manager = PreparedSquare();
        world.Settle(manager.Init(Inter));
        world.RunUntil(() => IsPrepared(Id("tide", Inter, "tide-1")));
        CrossPromotionManager.displayGateOpen = true;
        world.Resolution(manager.CheckAndShowCrossPromo(Square, "end"));
        // Taken from its handle before the second show, because two videos are now prepared and
        // each has its own player.
        var square = ((CrossPromotionUIVideoManager)CrossPromotionManager.CrossPromoUIInstances[Id("pebble", Square, "pebble-1")]).Player;

        world.Resolution(manager.CheckAndShowCrossPromo(Inter, "end"));

        Assert.False(square.IsPlaying);
        Assert.True(((CrossPromotionUIVideoManager)CrossPromotionManager.CrossPromoUIInstances[Id("tide", Inter, "tide-1")]).Player.IsPlaying);
    }

    [Fact]
    public void Shows_without_a_promotion_or_a_prepared_video_are_refused_with_their_reasons()
    {
        // Walks through the refusals in order: first no promotion has been drawn, then one is
        // drawn but its video answers 404 and never gets a handle, and last an id unknown to the
        // handle table is shown directly.
        world.WriteList(Square, world.App("pebble", Square));
        world.Server.AnswerBytes("/creatives/pebble-1.mp4", [], status: 404);
        var manager = world.Manager();
        CrossPromotionManager.displayGateOpen = true;

        Assert.False(manager.IsCrossPromoReady(Square));
        Assert.Equal(CrossPromotionManager.NoCrossPromotions, world.Rejection(manager.CheckAndShowCrossPromo(Square, "end")).Message);
        // No format was passed to the manager, yet the promotion turns up after the calls above,
        // so asking for an unprepared format is enough to start its preparation.
        world.RunUntil(() => CrossPromotionController.promotions?.ContainsKey("video_square_404_434") == true);
        Assert.Equal(CrossPromotionManager.NoLocalCrossPromo, world.Rejection(manager.CheckAndShowCrossPromo(Square, "end")).Message);
        Assert.Equal(CrossPromotionManager.NoHandle + "x", world.Rejection(manager.ShowCrossPromoPrintEvent("x", "end")).Message);
    }
}
