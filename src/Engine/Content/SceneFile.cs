using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Content;

// A scene file in the packaged folder: {"roots": [objects]} (objects as in a template file).
// Building it makes the objects afresh each time the scene loads: all roots join the scene first,
// then their components wake root by root in tree order, so a component waking early already
// finds the others. References may point across roots ("Canvas/Panel" from another root).
public static class SceneFile
{
    public static void Register(string name, int buildIndex, string packagedPath) =>
        SceneManager.Register(name, buildIndex, scene => Build(scene, packagedPath));

    // The roots made; none, with a logged error, when the file is missing or unreadable.
    public static IReadOnlyList<SceneObject> Build(Scene.Scene scene, string packagedPath)
    {
        var text = PackagedFolder.ReadAllText(packagedPath);
        if (text is null)
        {
            EngineLog.Error($"scene file '{packagedPath}' is not in the packaged folder");
            return [];
        }
        using var document = ContentJson.Parse(text, packagedPath);
        if (document is null) return [];
        if (!document.RootElement.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Error($"{packagedPath}: a scene file lists its objects in \"roots\"");
            return [];
        }
        var builder = new ObjectTreeBuilder(packagedPath, asTemplates: false);
        var i = 0;
        foreach (var root in roots.EnumerateArray()) builder.AddRoot(root, "New Object", $"roots[{i++}]");
        builder.FillComponents();
        foreach (var root in builder.Roots) root.AttachToSceneRoots(scene);
        foreach (var root in builder.Roots)
        {
            if (!root.IsDestroyed && root.ActiveInHierarchy) Lifecycle.ApplyHierarchyActivity(root, true);
        }
        return builder.Roots;
    }
}
