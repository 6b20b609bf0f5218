using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.GDPR;

// An on/off switch of the consent pop-up standing for one consent target; its picture shows its state.
public sealed class ToggleButton : Component
{
    public delegate void ChangedToggleValue(bool value);

    public bool IsEnabled;
    public GDPRManager.CONSENT_TARGET id;
    public string Text = "";
    public UIImage? Image;
    public UIText? Label;
    public Sprite? EnabledTexture;
    public Sprite? DisabledTexture;

    public event ChangedToggleValue? OnChangedValue;

    protected override void OnStart()
    {
        SetStatus(IsEnabled);
        if (!string.IsNullOrEmpty(Text) && Label is not null) Label.text = Text;
    }

    public void SetStatus(bool status)
    {
        IsEnabled = status;
        if (Image is not null) Image.Sprite = status ? EnabledTexture : DisabledTexture;
    }

    public void SetText(string text)
    {
        Text = text;
        if (Label is not null) Label.text = text;
    }

    // Bound to the toggle's button.
    public void SwitchStatus()
    {
        SetStatus(!IsEnabled);
        OnChangedValue?.Invoke(IsEnabled);
    }
}
