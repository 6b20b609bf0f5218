using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Revenbloom;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.App;

// A test scene for the 3D ghost tool: the sample figure walks a short path with a lantern floating
// over it, swinging its arms and legs and moving its two blend shapes, while both are recorded; the
// recording is saved spread over frames, read back from its file and replayed as a ghost beside a
// second live run, again and again.
public static class Ghost3DCheckScene
{
    public const string Name = "Ghost3DCheck";
    public const int BuildIndex = 7;
    public const string FigureId = "Figure";
    public const string LanternId = "Lantern";
    public const string RunnerMaterial = "Revenbloom/Materials/Runner";
    public const string GhostFigureMaterial = "Revenbloom/Materials/GhostFigure";
    public const string LanternMaterial = "Revenbloom/Materials/Lantern";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera 3D").AddComponent<PerspectiveCamera>();
        camera.Transform.Position = new Vector3(0f, 6.5f, -7.5f);
        camera.LookAt(new Vector3(0f, 0.9f, 1.1f));

        var tool = new SceneObject("Phantra");
        new SceneObject("Ghosts").Transform.SetParent(tool.Transform, keepWorldPlacement: false);
        var phantra = tool.AddComponent<Phantra>();

        Ground();
        var check = new SceneObject("Ghost3DCheck").AddComponent<Ghost3DCheck>();
        check.phantra = phantra;
        check.figure = BuildFigure(RunnerMaterial);
        check.lantern = BuildLantern();
        check.label = Label();
    }

    // A live, recordable figure: the figure's object template bound to a copy of its bone template,
    // drawn with the given material; its ghost is drawn with the template's ghost material.
    public static Ghostable BuildFigure(string material)
    {
        var figure = SceneObject.Instantiate(PackagedResources.Load<SceneObject>(Ghostable.ResourcesFolder + FigureId)!);
        var bones = SceneObject.Instantiate(PackagedResources.Load<SceneObject>(Ghostable.ResourcesFolder + Ghostable.BonesPrefix + FigureId)!);
        figure.Name = FigureId;
        var ghostable = figure.GetComponent<Ghostable>()!;
        var skinned = ghostable.skinnedMeshRender!;
        Ghostable.BindBones(skinned, ghostable, bones);
        skinned.sharedMaterials = [PackagedResources.Load<Material>(material)];
        return ghostable;
    }

    // A live, recordable mesh object showing the lantern mesh.
    public static Ghostable BuildLantern()
    {
        var lantern = new SceneObject(LanternId);
        lantern.AddComponent<MeshFilter>().sharedMesh = PackagedResources.Load<Mesh>(Ghostable.ResourcesFolder + LanternId);
        var renderer = lantern.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [PackagedResources.Load<Material>(LanternMaterial)];
        var ghostable = lantern.AddComponent<Ghostable>();
        ghostable.id = LanternId;
        ghostable.materialsPath = [LanternMaterial];
        ghostable.meshRender = renderer;
        return ghostable;
    }

    private static void Ground()
    {
        var mesh = new Mesh("Ground")
        {
            Vertices = [new(-6f, 0f, -8f), new(-6f, 0f, 4f), new(6f, 0f, 4f), new(6f, 0f, -8f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = mesh;
        ground.AddComponent<MeshRenderer>().sharedMaterials = [new Material(name: "Ground") { Color = new Color(74, 82, 74) }];
    }

    private static UIText Label()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var rect = RectTransform.CreateTopLeft("State", canvas.Transform, new Vector2(0, 100), new Vector2(1080, 120));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.fontSize = 56f;
        text.alignment = UIAlignment.MiddleCenter;
        return text;
    }
}
