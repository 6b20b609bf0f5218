using System.Numerics;

namespace Quillo.Engine.UI;

// Stacks the children from the top down, spacing apart, each keeping its height; with stretchWidth
// they also take the whole inner width.
public sealed class VerticalLayout : LayoutGroup
{
    public float spacing;
    public bool stretchWidth;

    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        if (children.Count == 0) return;
        var inner = InnerSize;
        var total = spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++) total += children[i].Size.Y;
        var start = BlockStart(new Vector2(inner.X, total));
        var fraction = UIAlignments.Fraction(childAlignment).X;
        var y = start.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var size = children[i].Size;
            if (stretchWidth) size.X = inner.X;
            var x = padding.Left + (inner.X - size.X) * fraction;
            Place(children[i], new Vector2(x, y), size);
            y += size.Y + spacing;
        }
    }
}
