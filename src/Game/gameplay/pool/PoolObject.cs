using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.Pooling;

// An object the pool hands out and takes back. It shows, hides and resets itself in AfterSpawn and
// BeforeDespawn: the pool never activates, deactivates or destroys it.
public abstract class PoolObject : Component
{
    public bool IsSpawned { get; internal set; }

    // The key the object was first spawned under; part of its queue's key.
    internal string TypeKey { get; set; } = "";

    // The delayed return of the last despawn, made again only while an earlier one still runs.
    internal Tolvar.Tools.Sequences.Sequence? despawnReturn;

    public abstract void AfterSpawn();

    public abstract void BeforeDespawn();

    public void Despawn() => PoolingManager.Instance.Despawn(this);
}
