using Tolvar.Services.GameTools.PatternSpawner;

// The game's pattern: a stretch of level with nothing to do of its own when it is placed or removed.
public sealed class PatternBehavior : PatternController
{
    public const string EndPrefix = "End_";

    public override void AfterSpawn()
    {
    }

    public override void BeforeDespawn()
    {
    }

    // The authoring check: the end marker is named after the pattern and sits at height 0, so that
    // chained patterns all stand on the same line.
    public void OnValidate()
    {
        if (EndObject is null) return;
        EndObject.SceneObject.Name = EndPrefix + Name;
        EndObject.SetPositionY(0f);
    }
}
