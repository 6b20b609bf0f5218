/*
 * Checks how a packaged JSON list becomes promotion models and how one of them is drawn by weight.
 * Most tests write a list through a CrossPromotionWorld, load it with GetCrossPromos and pass it
 * to GetRandomCrossPromo, whose randomness is fixed beforehand by Draw or by replacing the static
 * NewRandom factory. The draw also writes to the static promotions table, keyed by format text, so
 * several tests check both the returned model and that table. The last test reads the lists
 * shipped with the build instead.
 */
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// The packaged lists of promoted apps and the draw by weight among them.
public sealed class CrossPromotionControllerTests : IDisposable
{
    private const CROSSPROMOTION_FORMAT Square = CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434;

    private readonly CrossPromotionWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Writes the apps as the packaged list for Square and then loads them through the controller,
    /// so the draws work on parsed models in list order and not on hand-made ones.
    /// </summary>
    private List<CrossPromotionModel> List(params (string Slug, int Weight)[] apps)
    {
        world.WriteList(Square, apps.Select(app => world.App(app.Slug, Square, app.Weight)).ToArray());
        return world.Resolution(CrossPromotionController.GetCrossPromos(Square));
    }

    /// <summary>
    /// The weights add up to 1 + 0 + 3 = 4, so the draws 0 to 3 cover every outcome: 0 falls to
    /// "one", while 1, 2 and 3 fall to "three", with no number left for "zero".
    /// </summary>
    [Theory]
    [InlineData(0, "one")]
    [InlineData(1, "three")]
    [InlineData(2, "three")]
    [InlineData(3, "three")]
    public void An_app_is_drawn_by_its_share_of_the_weights_and_weight_zero_never_while_others_weigh(int drawn, string winner)
    {
        var list = List(("one", 1), ("zero", 0), ("three", 3));
        CrossPromotionWorld.Draw(drawn);

        Assert.Equal(winner, CrossPromotionController.GetRandomCrossPromo(list).Slug);
    }

    [Fact]
    public void With_every_weight_zero_the_last_app_is_drawn_and_a_single_app_always()
    {
        var zeros = List(("a", 0), ("b", 0), ("c", 0));
        // One Random is kept outside the factory; a lambda that built Random(11) on each call
        // would restart the sequence and repeat the same number ten times.
        var random = new Random(11);
        CrossPromotionController.NewRandom = () => random;
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal("c", CrossPromotionController.GetRandomCrossPromo(zeros).Slug));

        var single = List(("solo", 5));
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal("solo", CrossPromotionController.GetRandomCrossPromo(single).Slug));
    }

    [Fact]
    public void A_seeded_draw_follows_the_weights()
    {
        var list = List(("light", 1), ("heavy", 3));
        var random = new Random(5);
        CrossPromotionController.NewRandom = () => random;

        // With weights 1 and 3, "heavy" should win about 400 * 3 / 4 = 300 times; the range allows
        // 40 either way, and the fixed seed makes the count repeatable.
        var heavy = Enumerable.Range(0, 400).Count(_ => CrossPromotionController.GetRandomCrossPromo(list).Slug == "heavy");

        Assert.InRange(heavy, 260, 340);
    }

    [Fact]
    public void The_winner_is_a_copy_that_becomes_the_format_s_current_promotion()
    {
        var list = List(("one", 1), ("two", 1));
        CrossPromotionWorld.Draw(0);
        var first = CrossPromotionController.GetRandomCrossPromo(list);
        // Marking the winner before comparing shows two things: the list's own entry stays
        // unmarked, and the written JSON leaves this field out, since both texts are still equal.
        first.LoadedCrossPromoId = "shown";

        Assert.Same(first, CrossPromotionController.promotions!["video_square_404_434"]);
        Assert.NotSame(list[0], first);
        Assert.Equal(list[0].ToJSON().ToString(), first.ToJSON().ToString());
        Assert.Null(list[0].LoadedCrossPromoId);

        CrossPromotionWorld.Draw(1);
        Assert.Equal("two", CrossPromotionController.GetRandomCrossPromo(list).Slug);
        Assert.Equal("two", CrossPromotionController.promotions["video_square_404_434"].Slug);
    }

    [Fact]
    public void An_empty_list_draws_an_empty_record_and_records_nothing()
    {
        world.Backend.WritePackaged(CrossPromotionController.FileName(Square), "[]");

        Assert.Empty(world.Resolution(CrossPromotionController.GetCrossPromos(Square)));
        var drawn = world.Resolution(CrossPromotionController.GetRandomCrossPromo(Square));

        // The empty record is told apart by its empty name and null slug; the draw resolves with
        // it instead of rejecting, and a null list gives a null slug too.
        Assert.Equal(("", null, null), (drawn.Name, drawn.Slug, drawn.AdsFormat));
        Assert.Empty(CrossPromotionController.promotions!);
        Assert.Null(CrossPromotionController.GetRandomCrossPromo((List<CrossPromotionModel>?)null).Slug);
    }

    [Fact]
    public void A_missing_list_rejects_and_an_incomplete_app_fails_the_draw()
    {
        Assert.NotNull(world.Rejection(CrossPromotionController.GetCrossPromos(CROSSPROMOTION_FORMAT.BANNER_728_90)));

        // A complete app is listed beside the broken one, yet the draw rejects with the broken
        // slug at the end of the message and records no current promotion for the format.
        var incomplete = world.App("broken", Square);
        incomplete.Remove("icon_url");
        world.WriteList(Square, world.App("fine", Square), incomplete);
        var error = world.Rejection(CrossPromotionController.GetRandomCrossPromo(Square));

        Assert.Equal(CrossPromotionController.IncompleteApp + "broken", error.Message);
        Assert.False(CrossPromotionController.promotions!.ContainsKey("video_square_404_434"));
    }

    [Fact]
    public void The_shipped_lists_hold_complete_apps_with_media_that_point_nowhere_outside_the_device()
    {
        foreach (var (format, table) in CrossPromotionController.crossPromotionAdsFormat)
        {
            var shipped = (JSONArray)JSON.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", CrossPromotionController.FileName(format))))!;
            Assert.True(shipped.Count >= 2, table.adsType);
            foreach (var element in shipped.Children)
            {
                // Each element is read for the format whose file it came from, so media listed
                // under another format would leave Creatives null and fail here.
                var app = new CrossPromotionModel(format);
                Assert.True(app.InitWithCheck(element.AsObject), table.adsType);
                Assert.NotEmpty(app.Creatives!);
                Assert.Equal(table.isVideo, app.FormatConfig!.IsVideo);
                var addresses = app.Creatives!.Values.Select(creative => creative.Url!).Append(app.IconUrl!).Concat(app.ClickTrackingLinks!.links.Values);
                // The .invalid top-level domain is reserved and never resolves, so icons,
                // creatives and click links in the shipped lists cannot reach a real host.
                Assert.All(addresses, url => Assert.EndsWith(".invalid", new Uri(url).Host));
            }
        }
    }
}
