using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Pages side by side that the player drags horizontally and that snap into place, one page the
// width of the scroller. The pages are the active children of its content (its first child when
// none is set). A released drag settles on the page nearest to where it was let go; a shorter drag
// that still went swipeFraction of a page moves one page on in its direction. The scroller glides on
// the unscaled clock, so it works in a paused game. Pages outside it are not seen or hit.
public sealed class PageScroller : Component, IDragHandler, IChildArranger
{
    public RectTransform? content;
    public float swipeFraction = 0.2f;

    // How quickly the content closes in on its page: the share of the way covered per second grows with it.
    public float snapSpeed = 12f;
    public int startingPage;

    private readonly List<RectTransform> pages = new();
    private float scroll;
    private float dragStartScroll;
    private int dragStartPage;
    private bool dragging;
    private bool placed;

    public int CurrentPage { get; private set; }
    public int PageCount => CountPages();

    // Whether the content is still moving towards the current page.
    public bool IsSnapping => !dragging && Math.Abs(scroll - TargetScroll) > 0.01f;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    // The page now shown; heard when a drag or ChangePage picks another one.
    public event Action<int>? PageChanged;

    public void ChangePage(int page, bool instantly = false)
    {
        SetCurrentPage(Math.Clamp(page, 0, Math.Max(0, PageCount - 1)));
        if (instantly) scroll = TargetScroll;
    }

    public void NextPage() => ChangePage(CurrentPage + 1);

    public void PreviousPage() => ChangePage(CurrentPage - 1);

    void IDragHandler.OnBeginDrag(PointerEvent pointer)
    {
        dragging = true;
        dragStartScroll = scroll;
        dragStartPage = CurrentPage;
    }

    void IDragHandler.OnDrag(PointerEvent pointer) => scroll = dragStartScroll - (pointer.Position.X - pointer.PressPosition.X) / PixelsPerUnit;

    void IDragHandler.OnEndDrag(PointerEvent pointer)
    {
        dragging = false;
        var width = PageWidth;
        if (width <= 0f) return;
        var moved = (scroll - dragStartScroll) / width;
        var page = (int)MathF.Round(scroll / width);
        if (page == dragStartPage && Math.Abs(moved) >= swipeFraction) page += Math.Sign(moved);
        ChangePage(page);
    }

    void IChildArranger.ArrangeChildren()
    {
        var holder = Content;
        if (holder is null) return;
        CollectPages(holder);
        if (CurrentPage > 0 && CurrentPage >= pages.Count) ChangePage(pages.Count - 1, instantly: true);
        // The first layout shows the current page at once, whichever page was asked for before it.
        if (!placed)
        {
            placed = true;
            scroll = TargetScroll;
        }
        var width = PageWidth;
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = new Vector2(0f, 1f);
        holder.Pivot = Vector2.Zero;
        holder.SizeDelta = new Vector2(width * pages.Count, 0f);
        holder.AnchoredPosition = new Vector2(-scroll, 0f);
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            page.AnchorMin = Vector2.Zero;
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = Vector2.Zero;
            page.SizeDelta = new Vector2(width, 0f);
            page.AnchoredPosition = new Vector2(i * width, 0f);
        }
    }

    protected internal override void OnCreated() => CurrentPage = Math.Max(0, startingPage);

    protected internal override void OnUpdate()
    {
        if (dragging) return;
        var target = TargetScroll;
        var share = 1f - MathF.Exp(-snapSpeed * Runtime.Require().Clock.UnscaledDeltaTime);
        scroll += (target - scroll) * share;
        // Close enough not to show: settle exactly, so a snapped page sits on whole pixels.
        if (Math.Abs(target - scroll) < 0.5f) scroll = target;
    }

    protected internal override void OnDisabled() => dragging = false;

    private RectTransform? Content => content is { IsDestroyed: false } ? content : Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;

    private float PageWidth => RectTransform.Size.X;

    private float TargetScroll => CurrentPage * PageWidth;

    // Screen pixels per canvas unit at the content.
    private float PixelsPerUnit
    {
        get
        {
            var scale = Math.Abs(Transform.LossyScale.X);
            return scale > 0f ? scale : 1f;
        }
    }

    private void SetCurrentPage(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        PageChanged?.Invoke(page);
    }

    private int CountPages()
    {
        if (Content is not { } holder) return 0;
        CollectPages(holder);
        return pages.Count;
    }

    private void CollectPages(RectTransform holder)
    {
        pages.Clear();
        var children = holder.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect) pages.Add(rect);
        }
    }
}
