namespace Tolvar.Tools.Class;

// A state of a StateManager: drawn while active, initialised each time it becomes active.
public abstract class State
{
    public abstract void OnDraw();

    public virtual void Initialize()
    {
    }
}
