/*
 * Holds a scene's identity and the ordered list of its root objects, which SceneObject edits as
 * roots join, leave or move.
 */
namespace Quillo.Engine.Scene;

// A loaded scene: its name, build index and root objects.
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => RootList.Count;

    internal List<SceneObject> RootList { get; } = new();

    /// <summary>
    /// A snapshot, so the caller can destroy or move roots while walking it.
    /// </summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => RootList.ToArray();

    public override string ToString() => Name;
}
