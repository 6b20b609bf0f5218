using Quillo.Engine.Logging;

namespace Quillo.Engine.Drawing;

// The sorting layers of one world.
internal sealed class SortingLayerList
{
    private readonly List<string> names = [SortingLayers.Default];
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal) { [SortingLayers.Default] = 0 };
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => names;

    // Changes with every new definition, so sort keys taken before it are known to be stale.
    public int Version { get; private set; }

    public void Define(string[] namesBackToFront)
    {
        Version++;
        names.Clear();
        indices.Clear();
        if (Array.IndexOf(namesBackToFront, SortingLayers.Default) < 0) Add(SortingLayers.Default);
        foreach (var name in namesBackToFront)
        {
            if (string.IsNullOrEmpty(name) || indices.ContainsKey(name)) continue;
            Add(name);
        }
        reportedUnknown.Clear();
    }

    public int IndexOf(string name) => indices.TryGetValue(name, out var index) ? index : -1;

    // The index a drawable sorts by: an unknown layer sorts as "Default", reported once per name.
    public int SortIndexOf(string? name)
    {
        if (name is not null && indices.TryGetValue(name, out var index)) return index;
        var shown = name ?? "(none)";
        if (reportedUnknown.Add(shown)) EngineLog.Warning($"sorting layer '{shown}' is not defined; drawn on '{SortingLayers.Default}'");
        return indices[SortingLayers.Default];
    }

    private void Add(string name)
    {
        indices[name] = names.Count;
        names.Add(name);
    }
}
