/*
 * Lets tests read the order of engine callbacks as text such as c.created, and run an action of
 * their own right after the created or start entry is written.
 */
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Scene;

// Writes every callback it receives into a shared journal, tagged with its label.
public class CallbackRecorder : Component
{
    /// <summary>
    /// Starts as the recorder's own list. On an active object, created and enabled are noted here
    /// before AddComponent returns and a caller can set another.
    /// </summary>
    public List<string> journal = new();
    public string label = "c";
    public Action? onCreated;
    public Action? onStart;

    private void Note(string what) => journal.Add(label + "." + what);

    protected internal override void OnCreated()
    {
        Note("created");
        onCreated?.Invoke();
    }

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnStart()
    {
        Note("start");
        onStart?.Invoke();
    }

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnApplicationQuit() => Note("quit");
}
