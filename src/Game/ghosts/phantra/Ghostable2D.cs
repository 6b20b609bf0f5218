using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Revenbloom;

// A sprite object that can be recorded. Its id names its sprite folder "Revenbloom/" + id +
// "/Sprites" in the resources, from which its ghost is drawn.
public sealed class Ghostable2D : Component
{
    public const string ResourcesFolder = "Revenbloom/";
    public const string GhostNamePrefix = "Ghost2D - ";

    public string id = "";
    // Resource paths of the materials the ghost is drawn with.
    public string[] materialsPath = [];
    public SpriteRenderer? spriteRender;
    // Kept with the object for the editor; the recorder and replayer do not read them.
    public Material[] normalMaterials = [];
    public Material[] ghostMaterials = [];

    public static string SpritesFolder(string id) => ResourcesFolder + id + "/Sprites";

    // A new hidden ghost object under the ghost parent, drawn with the id's sprites and the materials.
    public static SceneObject InstantiateSavedSprites(string id, string[] materialPaths)
    {
        var ghost = new SceneObject(GhostNamePrefix + id);
        ghost.SetActive(false);
        if (Phantra2D.ghostParent is { IsDestroyed: false } parent) ghost.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var ghostable = ghost.AddComponent<Ghostable2D>();
        ghostable.id = id;
        ghostable.materialsPath = materialPaths;
        var sprites = PackagedResources.LoadAll<Sprite>(SpritesFolder(id));
        if (sprites.Count == 0) EngineLog.Error("Ghost sprites missing - eS01 : " + SpritesFolder(id) + " holds no sprite");
        var materials = new Material?[materialPaths.Length];
        for (var i = 0; i < materialPaths.Length; i++) materials[i] = PackagedResources.Load<Material>(materialPaths[i]);
        ghost.AddComponent<GhostObject2D>().Init(id, sprites);
        var sprite = ghost.AddComponent<SpriteRenderer>();
        sprite.sharedMaterial = materials.Length > 0 ? materials[0] : null;
        sprite.sprite = sprites.Count > 0 ? sprites[0] : null;
        ghostable.spriteRender = sprite;
        return ghost;
    }

    // A hidden copy of a ghost object under the ghost parent.
    public static SceneObject InstantiateCopy(SceneObject ghost)
    {
        var parent = Phantra2D.ghostParent is { IsDestroyed: false } kept ? kept.Transform : null;
        var copy = SceneObject.Instantiate(ghost, parent);
        copy.SetActive(false);
        return copy;
    }
}
