/*
 * Moves the filter's mesh into world space on each draw, filling buffers that the base class keeps
 * and hands to the surface.
 */
using System.Numerics;

namespace Quillo.Engine.Meshes;

// Draws the mesh of the object's mesh filter where the object's transform places it.
public sealed class MeshRenderer : Renderer3D
{
    protected override bool TryPlace(ref Vector3[] positions, ref Vector3[] normals, out Mesh mesh)
    {
        mesh = GetComponent<MeshFilter>()?.sharedMesh!;
        if (mesh is null || mesh.VertexCount == 0) return false;
        var placement = Transform.LocalToWorld;
        var turn = NormalMatrix(placement);
        // Buffers only grow, so after a larger mesh they hold stale entries past VertexCount.
        EnsureLength(ref positions, mesh.VertexCount);
        EnsureLength(ref normals, mesh.VertexCount);
        var hasNormals = mesh.Normals.Length == mesh.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions[i] = Vector3.Transform(mesh.Vertices[i], placement);
            // The inverse transpose changes lengths (a uniform scale of 2 halves them), hence the
            // normalizing.
            normals[i] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], turn)) : Vector3.UnitY;
        }
        return true;
    }
}
