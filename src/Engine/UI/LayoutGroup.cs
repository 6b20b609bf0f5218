using System.Numerics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Places the active children of its element inside its padding; inactive children take no room,
// so switching a child off closes the gap. Children placed by a layout are anchored at the top left.
public abstract class LayoutGroup : Component, IChildArranger
{
    public LayoutPadding padding;
    public UIAlignment childAlignment = UIAlignment.UpperLeft;

    private readonly List<RectTransform> placed = new();

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    // The area inside the padding, from the element's top-left corner.
    protected Vector2 InnerSize => RectTransform.Size - new Vector2(padding.Left + padding.Right, padding.Top + padding.Bottom);

    void IChildArranger.ArrangeChildren()
    {
        placed.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect) placed.Add(rect);
        }
        Arrange(placed);
    }

    protected abstract void Arrange(IReadOnlyList<RectTransform> children);

    // Puts a child's rectangle with its top-left corner at the point (from this element's top left).
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + child.Pivot * size;
    }

    // Where a block of the given size starts so that it sits in the inner area as aligned.
    protected Vector2 BlockStart(Vector2 blockSize) =>
        new Vector2(padding.Left, padding.Top) + (InnerSize - blockSize) * UIAlignments.Fraction(childAlignment);
}
