using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Runs its click event when tapped while interactable. Its graphic (the first on its object unless
// one is set) shows the state: the pressed tint while held, the disabled tint when not interactable.
// A button that is not interactable still takes the touch, so nothing under it hears it.
public sealed class Button : Component, IPointerHandler
{
    public StoredEvent onClick = new();
    public UIGraphic? targetGraphic;
    public Color normalTint = Color.White;
    public Color pressedTint = new(200, 200, 200);
    public Color disabledTint = new(200, 200, 200, 128);

    [Serialized] private bool interactable = true;
    private bool held;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) held = false;
            ShowState();
        }
    }

    public bool IsPressed => held;

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
        if (!interactable) return;
        held = true;
        ShowState();
    }

    void IPointerHandler.OnPointerUp(PointerEvent pointer)
    {
        held = false;
        ShowState();
    }

    void IPointerHandler.OnPointerClick(PointerEvent pointer)
    {
        if (interactable) onClick.Invoke();
    }

    protected internal override void OnEnabled() => ShowState();

    protected internal override void OnDisabled()
    {
        held = false;
        ShowState();
    }

    private void ShowState()
    {
        var graphic = targetGraphic is { IsDestroyed: false } given ? given : GetComponent<UIGraphic>();
        if (graphic is null) return;
        graphic.Tint = !interactable ? disabledTint : held ? pressedTint : normalTint;
    }
}
