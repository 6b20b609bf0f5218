using System.Text.Json;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Content;

// A settings asset file: {"type": "ApplicationSettings", fields...}. The type is a SettingsAsset
// named in full or by its short name; the asset's name is the file's name. A file written by a
// tool says so in a "generated" text, which the asset does not keep.
public static class SettingsAssetFile
{
    // The asset, or null with a logged error when its type cannot be made.
    public static SettingsAsset? Read(string json, string source, string name)
    {
        using var document = ContentJson.Parse(json, source);
        if (document is null) return null;
        if (Describes(document.RootElement)) return Read(document.RootElement, source, name, typeof(SettingsAsset));
        EngineLog.Error($"{source}: a settings asset names its \"type\"");
        return null;
    }

    internal static bool Describes(JsonElement root) => root.TryGetProperty("type", out _);

    // A file whose type is not the wanted one gives null quietly: loading a folder skips other kinds.
    internal static SettingsAsset? Read(JsonElement root, string source, string name, Type wanted)
    {
        var typeName = root.GetProperty("type");
        if (typeName.ValueKind != JsonValueKind.String)
        {
            EngineLog.Error($"{source}: \"type\" is the name of a settings asset type");
            return null;
        }
        var type = ContentTypes.Find(typeName.GetString()!, typeof(SettingsAsset), out var problem);
        if (type is null || type.IsAbstract)
        {
            EngineLog.Error($"{source}: {problem ?? type!.Name + " is abstract: name a settings asset type of the game"}");
            return null;
        }
        if (!wanted.IsAssignableFrom(type)) return null;
        var reader = new ContentReader(source, findInTree: null);
        if (!reader.TryMake(type, type.Name, out var made)) return null;
        var asset = (SettingsAsset)made;
        reader.Populate(asset, root, type.Name, "type", "name", "generated");
        asset.name = name;
        return asset;
    }
}
