namespace Quillo.Engine.Meshes;

// The mesh renderers of one world that are active and enabled, in the order they were enabled.
internal sealed class Renderer3DList
{
    private readonly List<Renderer3D> renderers = new();

    public int Count => renderers.Count;

    public Renderer3D this[int index] => renderers[index];

    public void Add(Renderer3D renderer)
    {
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
    }

    public void Remove(Renderer3D renderer) => renderers.Remove(renderer);
}
