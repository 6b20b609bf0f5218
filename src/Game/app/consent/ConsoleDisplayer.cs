using Quillo.Engine.Content;
using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.TolvarerChecker;

// Shows the debug console's opener to the maker's staff only, and opens the console.
public class ConsoleDisplayer : Component
{
    public StoredEvent<bool> OnActivateConsoleEvent = new();

    // At its start, so the wiring of a scene built in code is in place.
    protected override void OnStart() => Enable(IsUserAllowed(""));

    public void OnUserLoggedIn(string userId) => Enable(IsUserAllowed(userId));

    public void Enable(bool b)
    {
        if (OnActivateConsoleEvent.StoredCalls.Count == 0 && OnActivateConsoleEvent.ListenerCount == 0) return;
        OnActivateConsoleEvent.Invoke(b);
    }

    public virtual bool IsUserAllowed(string userId) => TolvarerChecker.IsTolvarer(userId);

    public void OpenConsole() => DebugConsole.Show();
}
