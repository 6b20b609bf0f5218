using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// Reports how long the app had the focus each time it loses it.
public sealed class SessionBehaviour : Component
{
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) CommonEvents.OnFocusGained();
        else CommonEvents.SessionTimeEvent();
    }
}
