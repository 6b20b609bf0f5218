using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;

// Placed on a menu screen: reports the menu as open each time the screen shows, and closes the
// open menu when the app quits so that its open time is sent. An empty name reports nothing.
public sealed class MenuViewer : Component
{
    public string MenuName = "";

    protected override void OnEnabled()
    {
        if (!string.IsNullOrEmpty(MenuName)) CommonEvents.OpenMenu(MenuName);
    }

    protected override void OnApplicationQuit()
    {
        if (!string.IsNullOrEmpty(MenuName)) CommonEvents.OpenMenu("close");
    }
}
