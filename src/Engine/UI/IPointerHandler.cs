namespace Quillo.Engine.UI;

// Hears a press that starts on its element or below it. A click is a release over the element it
// was pressed on, when the press did not turn into a drag.
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent pointer);

    void OnPointerUp(PointerEvent pointer);

    void OnPointerClick(PointerEvent pointer);
}
