namespace Quillo.Engine.Scene;

// Destroys asked for during a frame happen at its end; delayed ones once their scaled time has come.
internal sealed class DestroyQueue
{
    private readonly List<(object Target, double At)> pending = new();

    public void Schedule(SceneObject target, float delaySeconds) => Add(target, delaySeconds);

    public void Schedule(Component target, float delaySeconds) => Add(target, delaySeconds);

    public void RunDue(double scaledTime)
    {
        // Destroys scheduled by an OnDestroyed run in the same pass.
        for (var i = 0; i < pending.Count; i++)
        {
            var (target, at) = pending[i];
            if (at > scaledTime) continue;
            pending[i] = (target, double.NaN);
            if (target is SceneObject sceneObject) Lifecycle.DestroyNow(sceneObject);
            else Lifecycle.DestroyNow((Component)target);
        }
        pending.RemoveAll(static entry => double.IsNaN(entry.At));
    }

    // An object is marked as going at once; a component is not. No closure does the marking, as
    // one was made for every object destroyed (an effect ending, a ghost arriving).
    private void Add(object target, float delaySeconds)
    {
        var now = Hosting.Runtime.Require().Clock.ScaledTime;
        var delay = float.IsNaN(delaySeconds) || delaySeconds < 0f ? 0f : delaySeconds;
        if (target is SceneObject sceneObject) sceneObject.IsDestroyPending = true;
        pending.Add((target, delay == 0f ? double.NegativeInfinity : now + delay));
    }
}
