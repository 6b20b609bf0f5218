using System.Numerics;

namespace Quillo.Engine.Drawing;

// Where a frame is drawn. Outside a camera, positions are design pixels (origin top left, y down);
// between BeginCamera and EndCamera they are world units (y up) seen through that camera.
// The window draws with raylib; tests draw to a DrawRecorder; a headless run may have no surface.
//
// Textured quads: local (0, 0) is the top-left corner of the texture's source rectangle and
// (1, 1) its bottom-right corner; the transform takes those local points to the current space.
public interface IDrawSurface
{
    int Width { get; }

    int Height { get; }

    void BeginFrame();

    void EndFrame();

    void Clear(Color color);

    void BeginCamera(in CameraView view);

    void EndCamera();

    void FillRectangle(Vector2 position, Vector2 size, Color color);

    // Source is in texels from the texture's top left. The tint multiplies the texture's colours;
    // a material with a shader draws the quad through that shader.
    void DrawTexture(Texture texture, Rect source, in Matrix3x2 transform, Color tint, Material? material = null);

    // A line through the points, as wide and coloured as each point says; two points at least.
    void DrawStrip(ReadOnlySpan<StripPoint> points);

    void DrawText(string text, Vector2 position, float fontSize, Color color);

    // Text whose own space (x right, y down, origin at its top left, in font pixels) the
    // transform takes to the current space.
    void DrawText(string text, in Matrix3x2 transform, float fontSize, Color color);

    Vector2 MeasureText(string text, float fontSize);

    // Runs a full-screen pass over what the current camera has drawn so far, through the
    // material's shader with its named values.
    void ApplyScreenPass(Material material);

    // Between BeginPerspective and EndPerspective, meshes are drawn in world units through a
    // perspective view, nearer triangles hiding farther ones; a surface without 3D ignores them.
    void BeginPerspective(in Meshes.PerspectiveView view)
    {
    }

    void EndPerspective()
    {
    }

    // A mesh already placed in the world: a position and a normal per vertex, texture coordinates
    // (none, or one per vertex) and triangles as index triples; the material gives its colour and
    // its "_MainTex" texture.
    void DrawMesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Material? material)
    {
    }
}
