using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Revenbloom;

// Marks a ghost object and holds the sprites its samples name.
public sealed class GhostObject2D : Component
{
    // Every ghost object built in this process, each entered once; destroyed ones leave it.
    public static readonly List<GhostObject2D> GhostObjects = new();

    // The id of the recorded object: its sprite folder's name.
    public string ghostId = "";
    public string objectId = Guid.NewGuid().ToString("D");
    public List<Sprite> sprites = new();

    public void Init(string id, List<Sprite> sprites)
    {
        ghostId = id;
        this.sprites = sprites;
        if (GhostObjects.Exists(entry => entry.objectId == objectId)) return;
        GhostObjects.Add(this);
    }

    // The sprite of that name, or none: a sample naming a sprite the folder lacks shows nothing.
    public Sprite? GetSprite(string name)
    {
        for (var i = 0; i < sprites.Count; i++)
        {
            if (sprites[i].Name == name) return sprites[i];
        }
        return null;
    }

    protected override void OnDestroyed() => GhostObjects.Remove(this);
}
