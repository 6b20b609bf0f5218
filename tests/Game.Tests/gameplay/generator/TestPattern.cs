using System.Numerics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.LevelGenerator;

namespace Quillo.Game.Tests.Gameplay.Generator;

// A pattern template that counts its spawns and despawns and ends a given length further on.
public sealed class TestPattern : PatternDescriptor
{
    public int spawns;
    public int despawns;
    public bool removesItself = true;

    public static TestPattern Template(string name, float length = 10f)
    {
        var root = SceneObject.CreateTemplate(name);
        var end = SceneObject.CreateTemplate("End");
        end.Transform.SetParent(root.Transform);
        end.Transform.LocalPosition = new Vector3(length, 1f, 0f);
        var pattern = root.AddComponent<TestPattern>();
        pattern.endPoint = end.Transform;
        return pattern;
    }

    // A deck of that many templates named after it: "Easy0", "Easy1", ...
    public static DeckDescritption Deck(string name, int count) =>
        new() { Name = name, Patterns = Enumerable.Range(0, count).Select(i => (PatternDescriptor)Template($"{name}{i}")).ToList() };

    public override void AfterSpawn() => spawns++;

    public override void BeforeDespawn()
    {
        despawns++;
        if (removesItself) Destroy(SceneObject);
    }
}
