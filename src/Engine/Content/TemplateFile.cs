using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Content;

// A template file: one object tree that loads as a detached template for Instantiate. A file is a
// template when its object has "components" or "children" and no "type" (a "type" makes it a settings asset).
//
// An object: {"name", "active", "tag", "layer", "position" ([x, y], [x, y, z] or {"x", "y", "z"}),
//   "rotation" (z degrees, [x, y, z] degrees or a quaternion [x, y, z, w]), "scale" (a number or a vector),
//   "components": [{"type": "Bumper", "enabled": true, members...}], "children": [objects],
//   "generated" (a note naming the tool that made the file, not kept)}.
// A component names its type in full or by its short name; "type" and "enabled" are the entry's own
// keys, every other key sets a stored field or a settable property of that name. Values: numbers,
// text, true/false, enums by name or number ("Low, High" for flags), colours "#RRGGBBAA" or [r, g, b, a],
// lists, dictionaries as objects (keys of text, numbers or enum names), [Serializable] records as
// objects, {"ref": "Root/Child"} for an object of the file (with "type" to pick one of its components),
// {"asset": "Folder/Name"} for a resource, and events as lists of calls (see StoredCall).
public static class TemplateFile
{
    // The template, or null with a logged error when the text is not a template at all.
    public static SceneObject? Read(string json, string source, string? fallbackName = null)
    {
        using var document = ContentJson.Parse(json, source);
        if (document is null) return null;
        if (Describes(document.RootElement)) return Read(document.RootElement, source, fallbackName ?? "New Object");
        EngineLog.Error($"{source}: a template has \"components\" or \"children\" and no \"type\"");
        return null;
    }

    internal static bool Describes(JsonElement root) =>
        !root.TryGetProperty("type", out _) && (root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _));

    internal static SceneObject? Read(JsonElement root, string source, string fallbackName)
    {
        var builder = new ObjectTreeBuilder(source, asTemplates: true);
        var template = builder.AddRoot(root, fallbackName, "template");
        builder.FillComponents();
        return template;
    }
}
