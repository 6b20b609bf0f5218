using Quillo.Engine.Content;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// An on/off switch that a tap flips. Its id says what it stands for (a consent target, a setting);
// the changed event runs after each change, and listeners read IsOn. The checkmark object, when
// set, is shown exactly while the toggle is on.
public sealed class Toggle : Component, IPointerHandler
{
    public string id = "";
    public bool interactable = true;
    public SceneObject? checkmark;
    public StoredEvent onValueChanged = new();

    [Serialized] private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
    }

    void IPointerHandler.OnPointerUp(PointerEvent pointer)
    {
    }

    void IPointerHandler.OnPointerClick(PointerEvent pointer)
    {
        if (interactable) IsOn = !isOn;
    }

    protected internal override void OnEnabled() => ShowState();

    private void ShowState()
    {
        if (checkmark is { IsDestroyed: false } mark && mark.ActiveSelf != isOn) mark.SetActive(isOn);
    }
}
