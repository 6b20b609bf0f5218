using System.Numerics;

namespace Quillo.Engine.Meshes;

// A named change of a mesh's shape: per vertex, how far it moves (and how its normal turns) at
// full weight. A weight of 1 adds the whole delta, 0.5 half of it.
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals ?? new Vector3[deltaVertices.Length];
    }

    public string Name { get; }
    public Vector3[] DeltaVertices { get; }
    public Vector3[] DeltaNormals { get; }
}
