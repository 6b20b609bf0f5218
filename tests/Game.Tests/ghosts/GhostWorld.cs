using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;
using Revenbloom;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Ghosts;

// A fresh headless world with the ghost front end, a temporary data folder for the ghost files and
// a temporary resources folder holding the sprite folders of the ghost ids "body" and "hat".
public sealed class GhostWorld : IDisposable
{
    public const string BodyId = "body";
    public const string HatId = "hat";

    public GhostWorld()
    {
        Log = new LogCapture();
        Resources = new TempResources();
        AddSprite(BodyId, "s");
        AddSprite(BodyId, "t");
        AddSprite(HatId, "cap");
        Host = new HeadlessHost(frameSeconds: 0.02f);
        Front = new SceneObject("Phantra2D").AddComponent<Phantra2D>();
    }

    public LogCapture Log { get; }
    public TempResources Resources { get; }
    public HeadlessHost Host { get; }
    public Phantra2D Front { get; }

    // A sprite "name" in the id's folder, made from a small shape file.
    public void AddSprite(string id, string name)
    {
        var file = Path.Combine(Resources.Root, PackagedResources.Folder, Ghostable2D.SpritesFolder(id), name + ".shape");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"shape\": \"circle\", \"width\": 8}");
        PackagedResources.UnloadUnusedAssets();
    }

    // A recordable object showing the id's first sprite.
    public Ghostable2D Recordable(string id, Vector3 position)
    {
        var recorded = new SceneObject("Recorded " + id);
        recorded.Transform.Position = position;
        var sprite = recorded.AddComponent<SpriteRenderer>();
        sprite.sprite = PackagedResources.LoadAll<Sprite>(Ghostable2D.SpritesFolder(id))[0];
        var ghostable = recorded.AddComponent<Ghostable2D>();
        ghostable.id = id;
        ghostable.spriteRender = sprite;
        return ghostable;
    }

    public string FileOf(string name) => GhostDataHandler2D.ReplaysFolder + name + GhostDataHandler2D.Extension;

    public void Dispose()
    {
        Host.Dispose();
        Resources.Dispose();
        Log.Dispose();
    }
}
