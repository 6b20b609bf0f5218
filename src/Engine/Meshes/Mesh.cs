using System.Numerics;

namespace Quillo.Engine.Meshes;

// A triangle mesh: vertices with normals and texture coordinates, triangles as vertex index triples,
// and for skinning a bone weight per vertex with the bind pose of each bone (the inverse of the
// bone's placement when the mesh was bound to it), plus named blend shapes.
public sealed class Mesh
{
    private readonly List<BlendShape> blendShapes = new();

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public BoneWeight[] BoneWeights { get; set; } = [];
    public Matrix4x4[] BindPoses { get; set; } = [];

    public int VertexCount => Vertices.Length;
    public int BlendShapeCount => blendShapes.Count;
    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;
    public bool IsSkinned => BoneWeights.Length == Vertices.Length && BindPoses.Length > 0;

    // Deltas are one per vertex; a shape of another length is refused.
    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != Vertices.Length) throw new ArgumentException($"blend shape '{name}' has {deltaVertices.Length} deltas for {Vertices.Length} vertices", nameof(deltaVertices));
        if (deltaNormals is not null && deltaNormals.Length != Vertices.Length) throw new ArgumentException($"blend shape '{name}' has {deltaNormals.Length} normal deltas for {Vertices.Length} vertices", nameof(deltaNormals));
        blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
    }

    public string GetBlendShapeName(int index) => blendShapes[index].Name;

    // The index of the shape of that name, -1 when there is none.
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(shape => shape.Name == name);

    // Normals from the triangles, each vertex the average of the faces around it, for meshes without their own.
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            var (a, b, c) = (Triangles[i], Triangles[i + 1], Triangles[i + 2]);
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        Normals = normals;
    }

    public override string ToString() => Name;
}
