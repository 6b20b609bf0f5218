using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Meshes;

// A component that draws a mesh in the perspective cameras' views while it is active and enabled.
// Its first material gives the colour (and texture) the mesh is drawn with.
public abstract class Renderer3D : Component
{
    public Material?[] sharedMaterials = [];

    // Placed vertices and normals of the last draw, reused from frame to frame.
    private Vector3[] positions = [];
    private Vector3[] normals = [];

    public Material? sharedMaterial => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;

    protected internal override void OnEnabled() => Runtime.Current?.Renderers3D.Add(this);

    protected internal override void OnDisabled() => Runtime.Current?.Renderers3D.Remove(this);

    // The mesh drawn and its vertices and normals in world space, or false when there is nothing to draw.
    protected abstract bool TryPlace(ref Vector3[] positions, ref Vector3[] normals, out Mesh mesh);

    internal void DrawTo(IDrawSurface surface)
    {
        if (!TryPlace(ref positions, ref normals, out var mesh)) return;
        var count = mesh.VertexCount;
        surface.DrawMesh(mesh.Name, positions.AsSpan(0, count), normals.AsSpan(0, count), mesh.UV, mesh.Triangles, sharedMaterial);
    }

    protected static void EnsureLength(ref Vector3[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new Vector3[length];
    }

    // The matrix that turns normals the way the placement turns surfaces (the inverse transpose).
    protected static Matrix4x4 NormalMatrix(in Matrix4x4 placement) =>
        Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : placement;
}
