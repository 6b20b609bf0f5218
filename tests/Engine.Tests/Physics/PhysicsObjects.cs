using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

// Small scene pieces the physics tests build on.
public static class PhysicsObjects
{
    // A bodiless 20-unit-wide box whose top is at the given height.
    public static BoxCollider Floor(float top = 0f, string name = "Floor")
    {
        var floor = new SceneObject(name);
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector2(20f, 1f);
        return box;
    }

    public static Body Ball(Vector2 at, float radius = 0.5f, string name = "Ball")
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = new Vector3(at, 0f);
        var body = ball.AddComponent<Body>();
        ball.AddComponent<CircleCollider>().Radius = radius;
        return body;
    }

    public static BoxCollider Zone(Vector2 center, Vector2 size, string name = "Zone")
    {
        var zone = new SceneObject(name);
        zone.Transform.Position = new Vector3(center, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    public static ContactRecorder Record(this Component on, List<string> journal)
    {
        var recorder = on.SceneObject.AddComponent<ContactRecorder>();
        recorder.journal = journal;
        recorder.label = on.Name;
        return recorder;
    }

    // The journal with runs of the same line folded into one ("Ball stays with Floor" x 40 -> one line).
    public static List<string> Folded(this List<string> journal)
    {
        var folded = new List<string>();
        foreach (var line in journal)
        {
            if (folded.Count == 0 || folded[^1] != line) folded.Add(line);
        }
        return folded;
    }
}
