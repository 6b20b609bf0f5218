namespace Quillo.Engine.UI;

// A component that places its element's children (a layout, a page scroller); the canvas asks it
// before the children take their places.
internal interface IChildArranger
{
    bool IsActiveAndEnabled { get; }

    void ArrangeChildren();
}
