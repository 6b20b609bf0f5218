using System.Numerics;

namespace Quillo.Engine.Drawing;

// One call a DrawRecorder received. Which fields mean something depends on the kind:
// Clear (Color), BeginCamera (View), Rectangle (Position, Size, Color), Texture (Texture, Source,
// Transform, Color, Material), Strip (its points: DrawRecorder.PointsOf), Text (Text, Transform,
// FontSize, Color), ScreenPass (Material), BeginPerspective (Perspective) and Mesh (Text = the
// mesh's name, Material, Color = the material's, TriangleCount, its vertices: DrawRecorder.VerticesOf).
// InCamera tells whether it came between BeginCamera and EndCamera (or the perspective pair), that
// is in world units.
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }
    public bool InCamera { get; init; }
    public Color Color { get; init; }
    public CameraView View { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public Texture? Texture { get; init; }
    public Material? Material { get; init; }
    public Rect Source { get; init; }
    public Matrix3x2 Transform { get; init; }
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public int FirstPoint { get; init; }
    public int PointCount { get; init; }
    public int TriangleCount { get; init; }
    public Meshes.PerspectiveView Perspective { get; init; }

    // Where the middle of a drawn quad landed.
    public Vector2 Center => Vector2.Transform(new Vector2(0.5f, 0.5f), Transform);

    // Where a local point of a drawn quad or text landed.
    public Vector2 Place(Vector2 local) => Vector2.Transform(local, Transform);
}
