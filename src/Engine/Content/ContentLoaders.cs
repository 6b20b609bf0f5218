using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Content;

// The resource loaders for content files (".json" under the resources folder). What a file holds
// decides what it loads as: an object with "type" is a settings asset, one with "components" or
// "children" (and no "type") is a template. A file of another kind than asked for gives null
// quietly, so loading a folder of mixed files skips the others.
internal static class ContentLoaders
{
    private static readonly string[] jsonFiles = [".json"];

    public static void RegisterDefaults()
    {
        PackagedResources.RegisterLoader(new ResourceLoader(typeof(SettingsAsset), jsonFiles, LoadSettingsAsset));
        PackagedResources.RegisterLoader(new ResourceLoader(typeof(SceneObject), jsonFiles, LoadTemplate));
        // Load<PlayerController>("Templates/Player") answers the component on the template's root.
        PackagedResources.RegisterLoader(new ResourceLoader(typeof(Component), jsonFiles, LoadTemplateComponent));
    }

    private static object? LoadSettingsAsset(string file, string path, Type type)
    {
        var source = SourceOf(file, path);
        using var document = ContentJson.Parse(File.ReadAllText(file), source);
        if (document is null || !SettingsAssetFile.Describes(document.RootElement)) return null;
        return SettingsAssetFile.Read(document.RootElement, source, Path.GetFileName(path), type);
    }

    private static object? LoadTemplate(string file, string path, Type type)
    {
        var source = SourceOf(file, path);
        using var document = ContentJson.Parse(File.ReadAllText(file), source);
        if (document is null || !TemplateFile.Describes(document.RootElement)) return null;
        return TemplateFile.Read(document.RootElement, source, Path.GetFileName(path));
    }

    // Goes through the template's own cache entry, so the component and the template are one tree.
    private static object? LoadTemplateComponent(string file, string path, Type type) =>
        typeof(Component).IsAssignableFrom(type) ? PackagedResources.Load<SceneObject>(path)?.GetComponent(type) : null;

    // Named after the resources folder or the asset bundle the file is read from.
    private static string SourceOf(string file, string path) =>
        ResourceSource.Reading?.Describe(path + Path.GetExtension(file)) ?? $"{PackagedResources.Folder}/{path}{Path.GetExtension(file)}";
}
