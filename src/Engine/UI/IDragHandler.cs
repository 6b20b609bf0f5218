namespace Quillo.Engine.UI;

// Hears a press on its element or below it once the pointer has moved beyond the drag threshold.
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}
