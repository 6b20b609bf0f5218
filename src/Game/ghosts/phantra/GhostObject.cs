using Quillo.Engine.Scene;

namespace Revenbloom;

// Marks every ghost object the 3D tool builds.
public sealed class GhostObject : Component
{
    // Every ghost object registered in this run, each once.
    public static readonly List<GhostObject> GhostObjects = new();

    // The id of the recorded object the ghost was built from.
    public string ghostId = "";
    public string objectId = Guid.NewGuid().ToString("D");

    public void Init(string id)
    {
        ghostId = id;
        if (GhostObjects.Exists(entry => entry.objectId == objectId)) return;
        GhostObjects.Add(this);
    }
}
