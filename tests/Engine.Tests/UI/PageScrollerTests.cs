/*
 * Checks how a PageScroller answers drags, taps and page changes made from code. The constructor
 * builds three pages with buttons and runs one frame so that they are laid out; the tests then
 * feed pointer input or call ChangePage and run more frames. Clicked button names and reported
 * page numbers gather in two lists, while the content's anchored x shows the scroll position,
 * minus 1080 for a page passed.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class PageScrollerTests : IDisposable
{
    private readonly UIWorld world = new();
    private readonly List<string> clicks = new();
    private readonly List<int> changes = new();
    private readonly PageScroller scroller;
    private readonly RectTransform content;

    // Three pages the width of the screen, each with a button in its middle. The scroller has a
    // clear image, so a drag that starts between the buttons reaches it.
    public PageScrollerTests()
    {
        var canvas = UIWorld.Canvas();
        var view = UIWorld.Element("Pages", canvas, new Vector2(0, 200), new Vector2(1080, 1000));
        view.SceneObject.AddComponent<UIImage>().Color = Color.Clear;
        content = UIWorld.Element("Content", view, Vector2.Zero, Vector2.One);
        for (var i = 0; i < 3; i++)
        {
            var page = UIWorld.Element("Page" + i, content, Vector2.Zero, Vector2.One);
            // With the view at y 200 the button of the current page covers x 340..740 and y
            // 500..900 on the screen. The tests tap its centre at (540, 700) and start drags
            // beside it at x 900.
            UIWorld.Button("Buy" + i, page, new Vector2(340, 300), new Vector2(400, 400), clicks);
        }
        scroller = view.SceneObject.AddComponent<PageScroller>();
        scroller.PageChanged += changes.Add;
        world.Host.RunFrame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A drag of 250 turns the page although it is less than half of the 1080 width, while 100
    /// falls back. Dragging 1700 passes one page and more than half of the next, so it lands on
    /// page 2. Drags beyond the first or last page stop there.
    /// </summary>
    [Theory]
    [InlineData(-650, 1)]
    [InlineData(-100, 0)]
    [InlineData(-250, 1)]
    [InlineData(250, 0)]
    [InlineData(-1700, 2)]
    [InlineData(-3000, 2)]
    public void A_released_drag_snaps_to_a_page(float dragX, int page)
    {
        world.Drag(new Vector2(900, 700), new Vector2(900 + dragX / 2, 700), new Vector2(900 + dragX, 700));
        // The target page is settled at the release, before the content has finished gliding to
        // it.
        Assert.Equal(page, scroller.CurrentPage);

        world.Host.RunFrames(60);

        Assert.False(scroller.IsSnapping);
        Assert.Equal(-1080f * page, content.AnchoredPosition.X);
        // Falling back to page 0 is no change, so nothing is reported; neither was the opening on
        // page 0.
        Assert.Equal(page == 0 ? [] : new[] { page }, changes);
    }

    [Fact]
    public void The_content_follows_the_pointer_while_it_drags()
    {
        world.Host.Input.Press(new Vector2(900, 700));
        world.Host.RunFrame();
        world.Host.Input.Move(new Vector2(600, 700));
        world.Host.RunFrame();
        // The pointer is held still without a release, so the content must stay at 600 - 900 =
        // -300 and not begin to snap.
        world.Host.RunFrames(10);

        Assert.Equal(-300f, content.AnchoredPosition.X, precision: 3);
        Assert.Equal(0, scroller.CurrentPage);
    }

    [Fact]
    public void A_tap_on_a_page_clicks_its_button_but_a_drag_that_starts_on_it_does_not()
    {
        world.Tap(540, 700);
        // The first move of 20 pixels already makes this a drag, which takes the click from the
        // button it began on.
        world.Drag(new Vector2(540, 700), new Vector2(520, 700), new Vector2(-200, 700));

        Assert.Equal(new[] { "Buy0" }, clicks);
        Assert.Equal(1, scroller.CurrentPage);
    }

    [Fact]
    public void A_drag_shorter_than_the_threshold_is_still_a_tap()
    {
        // A move of (5, 3), under 6 pixels, stays below the threshold: the content does not move
        // and the button gets its click.
        world.Drag(new Vector2(540, 700), new Vector2(545, 703));

        Assert.Equal(new[] { "Buy0" }, clicks);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void Changing_the_page_glides_there_or_jumps_at_once_and_says_so()
    {
        scroller.ChangePage(2);
        world.Host.RunFrame();
        // One frame is too short for the glide to finish, which tells it from the instant jumps
        // below.
        Assert.True(scroller.IsSnapping);
        world.Host.RunFrames(60);
        Assert.Equal(-2160f, content.AnchoredPosition.X);

        scroller.ChangePage(0, instantly: true);
        world.Host.RunFrame();
        // Page 7 does not exist, so the last page, 2, is used and reported.
        scroller.ChangePage(7, instantly: true);
        world.Host.RunFrame();

        Assert.Equal(new[] { 2, 0, 2 }, changes);
        Assert.Equal(-2160f, content.AnchoredPosition.X);
        world.Tap(540, 700);
        Assert.Equal(new[] { "Buy2" }, clicks);
    }

    [Fact]
    public void A_scroller_opens_on_its_starting_page_or_the_page_asked_for_before_it_was_laid_out()
    {
        // Built as a template so that startingPage is set before an instance exists, and two
        // instances can open from the same setup.
        var template = SceneObject.CreateTemplate("Shop");
        RectTransform.Of(template).SizeDelta = new Vector2(1080, 1000);
        var pages = SceneObject.CreateTemplate("Content");
        pages.Transform.SetParent(template.Transform);
        RectTransform.Of(pages);
        for (var i = 0; i < 3; i++)
        {
            var page = SceneObject.CreateTemplate("Page" + i);
            page.Transform.SetParent(pages.Transform);
            RectTransform.Of(page);
        }
        template.AddComponent<PageScroller>().startingPage = 2;
        var canvas = UIWorld.Canvas("Shop canvas");

        var opened = SceneObject.Instantiate(template, canvas.Transform).GetComponent<PageScroller>()!;
        var jumped = SceneObject.Instantiate(template, canvas.Transform).GetComponent<PageScroller>()!;
        // Asked for before the first frame lays the instance out: it takes the place of the
        // starting page and is reached without a glide.
        jumped.ChangePage(1);
        world.Host.RunFrame();

        Assert.Equal(2, opened.CurrentPage);
        Assert.Equal(-2160f, opened.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(1, jumped.CurrentPage);
        Assert.False(jumped.IsSnapping);
    }

    [Fact]
    public void Pages_outside_the_scroller_are_not_hit()
    {
        scroller.RectTransform.SizeDelta = new Vector2(540, 1000);
        scroller.ChangePage(1, instantly: true);
        world.Host.RunFrame();

        // Page 1's button now sits at x 340..740 of the screen, of which only 340..540 is inside the scroller.
        world.Tap(700, 700);
        // The tap at 700 hit the button's hidden part and must not click; this one falls on its
        // visible part.
        world.Tap(400, 700);

        Assert.Equal(new[] { "Buy1" }, clicks);
    }
}
