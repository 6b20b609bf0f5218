using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// A link: its label shows the address unless none is set, and a tap opens it in the browser.
public sealed class URLLinkBehaviour : Component
{
    public string url = "";
    public UIText? Label;

    protected override void OnCreated()
    {
        if (!string.IsNullOrEmpty(url)) SetText(url);
    }

    public void SetText(string text)
    {
        if (Label is not null) Label.text = text;
    }

    public void GoToUrl() => AppInfo.OpenURL(url);
}
