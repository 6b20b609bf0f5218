using System.Numerics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Meshes;

// Draws a mesh bent by bones and blend shapes, worked out on the CPU each frame: a vertex first
// takes the weighted deltas of the blend shapes, then follows its bones, each bone moving it by
// (its bind pose, then the bone's placement now) in the share its bone weight says. Without bones
// the mesh follows the object's own transform. The root bone is the top of the bone hierarchy.
public sealed class SkinnedMeshRenderer : Renderer3D
{
    public Mesh? sharedMesh;
    public Transform? rootBone;
    public Transform?[] bones = [];

    // Blend-shape weights by shape index (0 nothing of the shape, 1 all of it); unset ones are 0.
    private float[] blendShapeWeights = [];
    private Matrix4x4[] skinning = [];
    private Vector3[] shaped = [];
    private Vector3[] shapedNormals = [];

    public float GetBlendShapeWeight(int index) => index >= 0 && index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || sharedMesh is null || index >= sharedMesh.BlendShapeCount) return;
        if (blendShapeWeights.Length <= index) Array.Resize(ref blendShapeWeights, sharedMesh.BlendShapeCount);
        blendShapeWeights[index] = weight;
    }

    protected override bool TryPlace(ref Vector3[] positions, ref Vector3[] normals, out Mesh mesh)
    {
        mesh = sharedMesh!;
        if (mesh is null || mesh.VertexCount == 0) return false;
        var count = mesh.VertexCount;
        ApplyBlendShapes(mesh);
        EnsureLength(ref positions, count);
        EnsureLength(ref normals, count);
        if (mesh.IsSkinned && bones.Length > 0) Skin(mesh, positions, normals);
        else Follow(Transform.LocalToWorld, count, positions, normals);
        return true;
    }

    private void ApplyBlendShapes(Mesh mesh)
    {
        var count = mesh.VertexCount;
        EnsureLength(ref shaped, count);
        EnsureLength(ref shapedNormals, count);
        var hasNormals = mesh.Normals.Length == count;
        for (var i = 0; i < count; i++)
        {
            shaped[i] = mesh.Vertices[i];
            shapedNormals[i] = hasNormals ? mesh.Normals[i] : Vector3.UnitY;
        }
        var shapes = mesh.BlendShapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            var weight = GetBlendShapeWeight(s);
            if (weight == 0f) continue;
            var shape = shapes[s];
            for (var i = 0; i < count; i++)
            {
                shaped[i] += shape.DeltaVertices[i] * weight;
                shapedNormals[i] += shape.DeltaNormals[i] * weight;
            }
        }
    }

    private void Skin(Mesh mesh, Vector3[] positions, Vector3[] normals)
    {
        var boneCount = Math.Min(bones.Length, mesh.BindPoses.Length);
        if (skinning.Length < boneCount) skinning = new Matrix4x4[boneCount];
        for (var b = 0; b < boneCount; b++)
        {
            // A missing bone leaves its vertices where the bind pose had them.
            skinning[b] = bones[b] is { } bone ? mesh.BindPoses[b] * bone.LocalToWorld : Matrix4x4.Identity;
        }
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var w = mesh.BoneWeights[i];
            var placement = Part(w.BoneIndex0, w.Weight0, boneCount) + Part(w.BoneIndex1, w.Weight1, boneCount) + Part(w.BoneIndex2, w.Weight2, boneCount) + Part(w.BoneIndex3, w.Weight3, boneCount);
            positions[i] = Vector3.Transform(shaped[i], placement);
            var turned = Vector3.TransformNormal(shapedNormals[i], placement);
            normals[i] = turned == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(turned);
        }
    }

    private Matrix4x4 Part(int bone, float weight, int boneCount) =>
        weight == 0f || bone < 0 || bone >= boneCount ? default : skinning[bone] * weight;

    private void Follow(in Matrix4x4 placement, int count, Vector3[] positions, Vector3[] normals)
    {
        var turn = NormalMatrix(placement);
        for (var i = 0; i < count; i++)
        {
            positions[i] = Vector3.Transform(shaped[i], placement);
            var turned = Vector3.TransformNormal(shapedNormals[i], turn);
            normals[i] = turned == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(turned);
        }
    }
}
