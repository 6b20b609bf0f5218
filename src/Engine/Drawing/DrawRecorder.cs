/*
 * Stores each drawing call as a DrawCommand in one list, to be read back after the frame. Data of
 * varying length goes into two shared lists, points and vertices; a command holds only the start
 * and count of its part, which PointsOf and VerticesOf cut out again. Every recorded call ends in
 * Add, which stamps it with the current inCamera flag. BeginFrame empties all three lists, so a
 * command kept from an earlier frame no longer matches the data it points to.
 */
using System.Numerics;

namespace Quillo.Engine.Drawing;

// A surface that draws nothing and remembers every call of the last frame in order, so tests
// can check what was drawn, where, and in which order. Text is measured approximately.
public sealed class DrawRecorder : IDrawSurface
{
    private readonly List<DrawCommand> commands = new();
    private readonly List<StripPoint> points = new();
    private readonly List<Vector3> vertices = new();
    /// <summary>
    /// Shared by the camera pair and the perspective pair, so it holds one level only: either End
    /// call clears it.
    /// </summary>
    private bool inCamera;

    public DrawRecorder(int width = DesignResolution.Width, int height = DesignResolution.Height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public int FramesDrawn { get; private set; }

    // The commands of the frame drawn last (or of the one being drawn).
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>
    /// The span looks straight into the list's storage, so read it before more strips are recorded
    /// or a new frame begins. Two strips of 4 and 3 points have the parts (0, 4) and (4, 3).
    /// </summary>
    public ReadOnlySpan<StripPoint> PointsOf(in DrawCommand command)
    {
        if (command.Kind != DrawCommandKind.Strip) return ReadOnlySpan<StripPoint>.Empty;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points).Slice(command.FirstPoint, command.PointCount);
    }

    // The world positions of a drawn mesh's vertices, as placed for that frame.
    public ReadOnlySpan<Vector3> VerticesOf(in DrawCommand command)
    {
        // A mesh uses FirstPoint and PointCount too, but they index vertices instead of points;
        // the kind check keeps the two lists from being mixed up.
        if (command.Kind != DrawCommandKind.Mesh) return ReadOnlySpan<Vector3>.Empty;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices).Slice(command.FirstPoint, command.PointCount);
    }

    public void BeginFrame()
    {
        commands.Clear();
        points.Clear();
        vertices.Clear();
        // A frame that stopped between a Begin and its End must not mark the next frame's commands
        // as in camera.
        inCamera = false;
    }

    /// <summary>
    /// The lists stay filled after the frame ends, until the next BeginFrame.
    /// </summary>
    public void EndFrame() => FramesDrawn++;

    public void Clear(Color color) => Add(new DrawCommand { Kind = DrawCommandKind.Clear, Color = color });

    public void BeginCamera(in CameraView view)
    {
        // Set before Add, while EndCamera clears it after Add, so the commands that open and close
        // the pair both count as in camera.
        inCamera = true;
        Add(new DrawCommand { Kind = DrawCommandKind.BeginCamera, View = view });
    }

    public void EndCamera()
    {
        Add(new DrawCommand { Kind = DrawCommandKind.EndCamera });
        inCamera = false;
    }

    public void FillRectangle(Vector2 position, Vector2 size, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Rectangle, Position = position, Size = size, Color = color });

    public void DrawTexture(Texture texture, Rect source, in Matrix3x2 transform, Color tint, Material? material = null) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Texture, Texture = texture, Source = source, Transform = transform, Color = tint, Material = material });

    public void DrawStrip(ReadOnlySpan<StripPoint> strip)
    {
        var first = points.Count;
        // The points are copied because the caller's span need not outlive this call.
        foreach (var point in strip) points.Add(point);
        // The command's colour is that of the first point; an empty strip gets the default, which
        // is all zero and so fully transparent.
        Add(new DrawCommand { Kind = DrawCommandKind.Strip, FirstPoint = first, PointCount = strip.Length, Color = strip.IsEmpty ? default : strip[0].Color });
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color) => DrawText(text, Matrix3x2.CreateTranslation(position), fontSize, color);

    /// <summary>
    /// Position repeats the translation of the transform, so a test can read the text's place
    /// without taking the matrix apart.
    /// </summary>
    public void DrawText(string text, in Matrix3x2 transform, float fontSize, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, Transform = transform, FontSize = fontSize, Color = color, Position = transform.Translation });

    public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

    public void BeginPerspective(in Meshes.PerspectiveView view)
    {
        inCamera = true;
        Add(new DrawCommand { Kind = DrawCommandKind.BeginPerspective, Perspective = view });
    }

    public void EndPerspective()
    {
        Add(new DrawCommand { Kind = DrawCommandKind.EndPerspective });
        inCamera = false;
    }

    public void DrawMesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Material? material)
    {
        // Only positions are kept. Normals and uvs are dropped, and of the triangles just the
        // number stays: 12 indices count as 4.
        var first = vertices.Count;
        foreach (var position in positions) vertices.Add(position);
        Add(new DrawCommand
        {
            Kind = DrawCommandKind.Mesh,
            Text = name,
            FirstPoint = first,
            PointCount = positions.Length,
            TriangleCount = triangles.Length / 3,
            Material = material,
            Color = material?.Color ?? Color.White,
        });
    }

    public void ApplyScreenPass(Material material) => Add(new DrawCommand { Kind = DrawCommandKind.ScreenPass, Material = material });

    /// <summary>
    /// Sets InCamera on a copy, overriding whatever the caller gave, so the recording methods need
    /// not set it.
    /// </summary>
    private void Add(DrawCommand command) => commands.Add(command with { InCamera = inCamera });
}
