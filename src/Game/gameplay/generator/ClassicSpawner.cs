using System.Numerics;
using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.LevelGenerator;

// Places each pattern at the end point of the one before, under the level generator.
public sealed class ClassicSpawner : PatternSpawner
{
    public Transform? previousEnd;

    public void SetPreviousEndTransform(Transform? transform) => previousEnd = transform;

    public override PatternDescriptor SpawnPattern(PatternDescriptor template)
    {
        currentPatternList ??= new List<PatternDescriptor>();
        var clone = SceneObject.Instantiate(template, levelGeneratorInstance?.Transform);
        var placement = previousEnd is { SceneObject.IsDestroyed: false } end ? (end.Position, end.Rotation) : (Vector3.Zero, Quaternion.Identity);
        clone.Transform.Position = placement.Item1;
        clone.Transform.Rotation = placement.Item2;
        lock (currentPatternList) currentPatternList.Add(clone);
        if (clone.endPoint is not null) previousEnd = clone.endPoint;
        clone.AfterSpawn();
        return clone;
    }

    // The clones' objects are theirs to remove; the chain's end stays where it was.
    public override void DespawnAll()
    {
        currentPatternList ??= new List<PatternDescriptor>();
        lock (currentPatternList)
        {
            foreach (var clone in currentPatternList)
            {
                if (!clone.IsDestroyed && !clone.SceneObject.IsDestroyed) clone.BeforeDespawn();
            }
            currentPatternList.Clear();
        }
    }
}
