/*
 * Turns the first mesh of a glTF file into an engine Mesh. Load opens the model and passes each
 * triangle primitive to a MeshParts, which appends it to lists shared by the whole mesh. Those
 * lists must stay parallel, one entry per vertex, so data a primitive lacks is padded, and a flag
 * records that the mesh as a whole lacks it. Load then copies the lists out, using the flags to
 * drop texture coordinates, recalculate normals or leave out skinning.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quillo.Engine.Resources;
using SharpGLTF.Schema2;

namespace Quillo.Engine.Meshes;

// Meshes read from glTF 2.0 files (".glb", or ".gltf" with its buffers beside it) through
// Resources: the file's first mesh, all its triangle primitives joined into one, with normals and
// texture coordinates when the file has them, the bone weights and bind poses of the skin of the
// first node that draws the mesh (bone i is the skin's joint i), and its morph targets as blend
// shapes named after the mesh's "targetNames" extra ("Shape0", "Shape1", ... without one).
internal static class GltfMeshes
{
    public static readonly ResourceLoader Loader = new(typeof(Mesh), [".glb", ".gltf"], (file, path, _) => Load(file, path));

    public static Mesh? Load(string file, string path)
    {
        var model = ModelRoot.Load(file);
        if (model.LogicalMeshes.Count == 0) return null;
        var source = model.LogicalMeshes[0];
        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? Path.GetFileName(path) : source.Name);
        var parts = new MeshParts();
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            parts.Add(primitive);
        }
        // Vertices and triangles go in first: RecalculateNormals reads both, and AddBlendShape
        // refuses deltas whose count differs from the vertex count.
        mesh.Vertices = parts.Vertices.ToArray();
        mesh.Triangles = parts.Triangles.ToArray();
        mesh.UV = parts.HasUV ? parts.UV.ToArray() : [];
        mesh.Normals = parts.Normals.ToArray();
        // One primitive without normals is enough to have them recalculated for the whole mesh,
        // which also replaces those the other primitives brought.
        if (!parts.HasNormals) mesh.RecalculateNormals();
        // Weights and bind poses are set together or not at all, so a mesh with weights but no
        // skin stays unskinned.
        if (parts.HasWeights && SkinOf(model, source) is { } skin)
        {
            mesh.BoneWeights = parts.Weights.ToArray();
            mesh.BindPoses = new Matrix4x4[skin.JointsCount];
            for (var j = 0; j < skin.JointsCount; j++) mesh.BindPoses[j] = skin.GetJoint(j).InverseBindMatrix;
        }
        var names = TargetNames(source);
        for (var t = 0; t < parts.Shapes.Count; t++)
        {
            // Names pair with targets by position: with two names and three targets, the third
            // becomes "Shape2".
            var name = t < names.Count ? names[t] : "Shape" + t;
            mesh.AddBlendShape(name, parts.Shapes[t].ToArray(), parts.ShapeNormals[t].ToArray());
        }
        return mesh;
    }

    /// <summary>
    /// Nodes that draw the mesh without a skin are passed over, so a later skinned node still
    /// supplies the joints; null when there is none.
    /// </summary>
    private static Skin? SkinOf(ModelRoot model, SharpGLTF.Schema2.Mesh mesh)
    {
        foreach (var node in model.LogicalNodes)
        {
            if (node.Mesh == mesh && node.Skin is not null) return node.Skin;
        }
        return null;
    }

    private static List<string> TargetNames(SharpGLTF.Schema2.Mesh mesh)
    {
        var names = new List<string>();
        if (mesh.Extras is JsonObject extras && extras["targetNames"] is JsonArray list)
        {
            // A null entry becomes an empty name instead of being skipped, which would shift the
            // later names onto the wrong targets.
            foreach (var entry in list) names.Add(entry?.GetValue<string>() ?? "");
        }
        return names;
    }

    // The primitives of one mesh laid end to end; vertex indices move up by the vertices before.
    private sealed class MeshParts
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> Triangles = new();
        public readonly List<BoneWeight> Weights = new();
        public readonly List<List<Vector3>> Shapes = new();
        public readonly List<List<Vector3>> ShapeNormals = new();
        /// <summary>
        /// The flags start true and are only ever and-ed, so a single primitive lacking the data
        /// clears one for good.
        /// </summary>
        public bool HasNormals = true;
        public bool HasUV = true;
        public bool HasWeights = true;

        public void Add(MeshPrimitive primitive)
        {
            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
            // Without positions there is no vertex count to pad to, so the primitive is skipped
            // before it touches any list or flag.
            if (positions is null) return;
            // Taken before the vertices are appended: if 4 are already there, this primitive's
            // triangle (0, 1, 2) is stored as (4, 5, 6).
            var first = Vertices.Count;
            var count = positions.Count;
            Vertices.AddRange(positions);
            // &= does not short-circuit, so the padding still runs once the flag is false and the
            // lists keep their length.
            HasNormals &= AddOrPad(Normals, primitive.GetVertexAccessor("NORMAL")?.AsVector3Array(), count, Vector3.UnitY);
            HasUV &= AddOrPad(UV, primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, Vector2.Zero);
            HasWeights &= AddWeights(primitive, count);
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                Triangles.Add(first + a);
                Triangles.Add(first + b);
                Triangles.Add(first + c);
            }
            AddMorphTargets(primitive, first, count);
        }

        private bool AddWeights(MeshPrimitive primitive, int count)
        {
            var joints = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var weights = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            if (joints is null || weights is null)
            {
                // Full weight on bone 0 only keeps the list aligned; the false result stops Load
                // from using any of the weights.
                for (var i = 0; i < count; i++) Weights.Add(new BoneWeight(0, 1f));
                return false;
            }
            for (var i = 0; i < count; i++)
            {
                var (j, w) = (joints[i], weights[i]);
                Weights.Add(new BoneWeight((int)j.X, w.X, (int)j.Y, w.Y, (int)j.Z, w.Z, (int)j.W, w.W));
            }
            return true;
        }

        /// <summary>
        /// Needs first and count as they were for this primitive, since each shape must end up
        /// first + count deltas long.
        /// </summary>
        private void AddMorphTargets(MeshPrimitive primitive, int first, int count)
        {
            for (var t = 0; t < primitive.MorphTargetsCount; t++)
            {
                var target = primitive.GetMorphTargetAccessors(t);
                // A target first seen here gets zero deltas for the earlier vertices. With 100
                // vertices before and 50 in this primitive, its list holds 100 zeros, then the 50
                // new deltas.
                while (Shapes.Count <= t)
                {
                    Shapes.Add(Enumerable.Repeat(Vector3.Zero, first).ToList());
                    ShapeNormals.Add(Enumerable.Repeat(Vector3.Zero, first).ToList());
                }
                AddOrPad(Shapes[t], target.TryGetValue("POSITION", out var moved) ? moved.AsVector3Array() : null, count, Vector3.Zero);
                AddOrPad(ShapeNormals[t], target.TryGetValue("NORMAL", out var turned) ? turned.AsVector3Array() : null, count, Vector3.Zero);
            }
            // A primitive without a target that others have adds no change of its own.
            for (var t = primitive.MorphTargetsCount; t < Shapes.Count; t++)
            {
                AddOrPad(Shapes[t], null, count, Vector3.Zero);
                AddOrPad(ShapeNormals[t], null, count, Vector3.Zero);
            }
        }

        /// <summary>
        /// Appends exactly count entries either way. Values of a different count are treated as
        /// missing, because a partial copy would shift the entries of later primitives.
        /// </summary>
        private static bool AddOrPad<T>(List<T> into, IList<T>? values, int count, T fallback)
        {
            if (values is not null && values.Count == count)
            {
                into.AddRange(values);
                return true;
            }
            for (var i = 0; i < count; i++) into.Add(fallback);
            return false;
        }
    }
}
