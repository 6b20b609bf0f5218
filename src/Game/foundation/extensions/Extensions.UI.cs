using System.Numerics;
using Quillo.Engine.UI;
using Tolvar.Tools.Extensions;

// The touch-over-UI test and rect-transform stretching.
public static partial class Extensions
{
    // Not an extension here, so a call on a pointer is never torn between this and EventSystemExtensions.
    public static bool IsTouchOverUIObject(UIPointer? eventSystem) => EventSystemExtensions.IsTouchOverUIObject(eventSystem);

    // Anchors the element to the whole of its parent, with no offset above or below.
    public static void SetAndStretchToParentSize(this RectTransform rect)
    {
        var parent = rect.Transform.Parent?.Position ?? Vector3.Zero;
        rect.AnchoredPosition = new Vector2(parent.X, parent.Y);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = rect.OffsetMin with { Y = 0f };
        rect.OffsetMax = rect.OffsetMax with { Y = 0f };
        rect.SizeDelta = Vector2.Zero;
    }
}
