using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.PatternSpawner;

// The base of every pattern: a template loaded from content, and the clones made from it that
// form a level. Each pattern's EndObject marks where the next pattern's origin goes.
public abstract class PatternController : Component
{
    private const HeightPosition AllHeights = HeightPosition.Low | HeightPosition.Mid | HeightPosition.High;

    [EnumFlag] public HeightPosition entryPositions = AllHeights;
    [EnumFlag] public HeightPosition exitPositions = AllHeights;
    public Transform? EndObject;

    // Taken at creation; a template never wakes, so only clones have it.
    [NonSerialized] public Transform? MyTransform;

    // On templates: every clone made from it, destroyed ones included; made on first use.
    [NonSerialized] public List<PatternController>? Clones;
    [NonSerialized] public bool IsClone;
    [NonSerialized] public bool IsSpawned;

    public abstract void AfterSpawn();

    public abstract void BeforeDespawn();

    public virtual void Init()
    {
    }

    protected override void OnCreated()
    {
        MyTransform = Transform;
        Init();
    }

    // Called on the template: a fresh clone at the root of the scene.
    public PatternController CheckBeforeSpawn()
    {
        Clones ??= new List<PatternController>();
        var clone = Instantiate(this);
        clone.IsClone = true;
        Clones.Add(clone);
        return clone;
    }

    public Transform? GetEndPoint() => EndObject;

    public void Spawn()
    {
        IsSpawned = true;
        AfterSpawn();
    }

    public void Despawn()
    {
        BeforeDespawn();
        IsSpawned = false;
        Destroy(SceneObject);
    }
}
