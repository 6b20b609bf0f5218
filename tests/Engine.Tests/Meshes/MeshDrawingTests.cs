/*
 * Builds small scenes in a headless host and checks the draw commands that a frame leaves in the
 * recorder. Three of the tests give the mesh from Bar to a renderer, run a frame and read the
 * result back, through Drawn and Vertices or straight from the command list. The last one runs no
 * frame and asks the camera for its view directly. xUnit makes a new instance for each test, so
 * recorder, host and camera are not shared between them.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Meshes;

public sealed class MeshDrawingTests : IDisposable
{
    /// <summary>
    /// The square 100 by 100 surface fixes numbers used below: an aspect of 1 and a middle at (50,
    /// 50).
    /// </summary>
    private readonly DrawRecorder recorder = new(100, 100);
    private readonly HeadlessHost host;
    private readonly PerspectiveCamera camera;
    private readonly Material red = new(name: "Red") { Color = new Color(200, 0, 0) };

    /// <summary>
    /// Field initializers run before this body, so the recorder already exists when the host takes
    /// it as its surface.
    /// </summary>
    public MeshDrawingTests()
    {
        host = new HeadlessHost(surface: recorder);
        camera = new SceneObject("Camera").AddComponent<PerspectiveCamera>();
        // Ten units back on Z, so that meshes near the origin lie ahead of the camera.
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    // Two vertices on bone 0, one on bone 1 and one shared half and half; a blend shape lifts the first.
    private static Mesh Bar()
    {
        var mesh = new Mesh("Bar")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(1, 1, 0)],
            Triangles = [0, 1, 3, 1, 2, 3],
            BoneWeights = [new(0, 1f), new(0, 0.5f, 1, 0.5f), new(1, 1f), new(0, 1f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)],
        };
        // Comes after the vertices and triangles are set, since normals are worked out from both.
        mesh.RecalculateNormals();
        // One offset per vertex, in vertex order; zero leaves that vertex alone.
        mesh.AddBlendShape("Lift", [new(0, 2, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        return mesh;
    }

    /// <summary>
    /// Keeps mesh commands only, so the camera's begin, clear and end do not disturb the counts.
    /// </summary>
    private List<DrawCommand> Drawn() => recorder.Commands.Where(command => command.Kind == DrawCommandKind.Mesh).ToList();

    private Vector3[] Vertices(DrawCommand command) => recorder.VerticesOf(command).ToArray();

    /// <summary>
    /// The bones are moved after they are assigned, so the frame must use their current placement.
    /// The root ends at z = 5 and the tip at (1, 0, 7) in the world.
    /// </summary>
    [Fact]
    public void A_skinned_mesh_follows_its_bones_by_their_weights_and_its_blend_shapes_by_theirs()
    {
        var root = new SceneObject("Root").Transform;
        var tip = new SceneObject("Tip").Transform;
        tip.SetParent(root, keepWorldPlacement: false);
        tip.LocalPosition = new Vector3(1, 0, 0);
        var skinned = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = Bar();
        skinned.rootBone = root;
        skinned.bones = [root, tip];
        skinned.sharedMaterials = [red];

        root.Position = new Vector3(0, 0, 5);
        tip.LocalPosition = new Vector3(1, 0, 2);
        skinned.SetBlendShapeWeight(0, 0.5f);
        // The mesh has a single blend shape, so index 3 does not exist: setting it must not throw,
        // and it reads back as 0 below.
        skinned.SetBlendShapeWeight(3, 1f);
        host.RunFrame();

        var bar = Assert.Single(Drawn());
        Assert.Equal(("Bar", "Red", 2), (bar.Text, bar.Material!.Name, bar.TriangleCount));
        Assert.True(bar.InCamera);
        var placed = Vertices(bar);
        // Half of the lift of 2 raises y by 1, then bone 0 adds z = 5.
        Assert.Equal(new Vector3(0, 1, 5), placed[0]);
        // Bone 0 puts this vertex at (1, 0, 5) and bone 1 at (1, 0, 7); half of each gives z = 6.
        Assert.Equal(new Vector3(1, 0, 6), placed[1]);
        Assert.Equal(new Vector3(2, 0, 7), placed[2]);
        Assert.Equal(new Vector3(1, 1, 5), placed[3]);
        Assert.Equal(0.5f, skinned.GetBlendShapeWeight(0));
        Assert.Equal(0f, skinned.GetBlendShapeWeight(3));
    }

    [Fact]
    public void A_mesh_renderer_draws_its_filter_s_mesh_where_its_object_stands_while_active_and_enabled()
    {
        var shown = new SceneObject("Shown");
        shown.AddComponent<MeshFilter>().sharedMesh = Bar();
        var renderer = shown.AddComponent<MeshRenderer>();
        shown.Transform.Position = new Vector3(0, 3, 0);
        shown.Transform.LocalScale = new Vector3(2, 2, 2);
        // Has no mesh filter, so it must add no draw command; Assert.Single below would fail if it
        // did.
        var bare = new SceneObject("Bare").AddComponent<MeshRenderer>();

        host.RunFrame();
        var drawn = Assert.Single(Drawn());
        // Vertex (2, 0, 0) is doubled to (4, 0, 0) by the scale and then moved up by 3.
        Assert.Equal(new Vector3(4, 3, 0), Vertices(drawn)[2]);
        // No material was set, and the command's colour is then white.
        Assert.Equal(Color.White, drawn.Color);
        Assert.Null(bare.sharedMaterial);

        renderer.Enabled = false;
        host.RunFrame();
        // The earlier frame did draw a mesh, so an empty list also shows that the recorder holds
        // the latest frame only.
        Assert.Empty(Drawn());
        renderer.Enabled = true;
        shown.SetActive(false);
        host.RunFrame();
        Assert.Empty(Drawn());
    }

    [Fact]
    public void The_perspective_camera_draws_between_its_own_begin_and_end_over_its_background()
    {
        camera.backgroundColor = new Color(9, 8, 7);
        var shown = new SceneObject("Shown");
        shown.AddComponent<MeshFilter>().sharedMesh = Bar();
        shown.AddComponent<MeshRenderer>();

        host.RunFrame();

        // Skips whatever was recorded before the camera began. The comparison runs to the end of
        // the list, so nothing may follow the camera's end either.
        var kinds = recorder.Commands.Select(command => command.Kind).SkipWhile(kind => kind != DrawCommandKind.BeginPerspective).ToList();
        Assert.Equal([DrawCommandKind.BeginPerspective, DrawCommandKind.Clear, DrawCommandKind.Mesh, DrawCommandKind.EndPerspective], kinds);
        var begin = recorder.Commands.Single(command => command.Kind == DrawCommandKind.BeginPerspective);
        Assert.Equal(new Vector3(0, 0, -10), begin.Perspective.Eye);
        Assert.Equal(1f, begin.Perspective.Aspect);
        // Filters on InCamera because a clear outside the camera's span may be recorded too.
        Assert.Equal(new Color(9, 8, 7), recorder.Commands.Single(command => command.Kind == DrawCommandKind.Clear && command.InCamera).Color);
    }

    [Fact]
    public void A_perspective_view_puts_what_is_ahead_in_the_middle_to_the_right_on_the_right_and_nothing_behind()
    {
        camera.LookAt(new Vector3(0, 0, 0));
        var view = camera.ViewFor(100, 100);

        Assert.True(view.TryWorldToSurface(Vector3.Zero, 100, 100, out var middle));
        Assert.True(view.TryWorldToSurface(new Vector3(1, 1, 0), 100, 100, out var upRight));
        // The camera stands at z = -10 looking towards +Z, so z = -20 is ten units behind it and
        // has no place on the surface.
        Assert.False(view.TryWorldToSurface(new Vector3(0, 0, -20), 100, 100, out _));

        Assert.Equal(new Vector2(50, 50), middle);
        // Surface y grows downwards, so a point higher in the world gets a smaller y.
        Assert.True(upRight.X > 50 && upRight.Y < 50);
        // The far one of two points on one line of sight is farther in depth.
        Assert.True(view.ToClip(new Vector3(0, 0, 5)).Z / view.ToClip(new Vector3(0, 0, 5)).W > view.ToClip(Vector3.Zero).Z / view.ToClip(Vector3.Zero).W);
        // Facing the light is brightest; facing away leaves the ambient share.
        Assert.Equal(1f, view.Brightness(-view.LightDirection), 4);
        Assert.Equal(view.Ambient, view.Brightness(view.LightDirection), 4);

        camera.Transform.Position = new Vector3(5, 0, -10);
        camera.LookAt(new Vector3(5, 0, 0));
        // Rounding removes the small float error that normalizing the direction can leave.
        Assert.Equal(Vector3.UnitZ, Vector3.Round(camera.Transform.Forward));
    }
}
