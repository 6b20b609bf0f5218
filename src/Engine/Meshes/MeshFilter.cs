using Quillo.Engine.Scene;

namespace Quillo.Engine.Meshes;

// Holds the mesh a mesh renderer on the same object draws.
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
}
