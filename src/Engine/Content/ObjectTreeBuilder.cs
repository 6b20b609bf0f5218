/*
 * Turns parsed JSON into SceneObject trees with their components. AddRoot starts BuildObject,
 * which creates an object and hands each JSON member to ReadObjectMember; that calls BuildObject
 * again for children and AddComponent for components. AddComponent attaches an empty component and
 * queues its JSON in unfilled, which FillComponents later works off. Call FillComponents after the
 * last AddRoot, because Find sees only roots already added. Mistakes are reported through the
 * reader with their place, and building goes on without the faulty part.
 */
using System.Numerics;
using System.Text.Json;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Content;

// Builds detached object trees from their JSON description (the format is told in TemplateFile),
// in two passes: first every object and component, then the components' values, so a reference may
// point anywhere in the file's trees. Nothing wakes here: templates never do, and a scene's trees
// wake once they join the scene.
internal sealed class ObjectTreeBuilder
{
    private readonly bool asTemplates;
    private readonly ContentReader reader;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Components waiting for their values, each with the place to name in messages. The
    /// JsonElements still read from their JsonDocument, so it must not be disposed before
    /// FillComponents has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string At)> unfilled = new();

    public ObjectTreeBuilder(string source, bool asTemplates)
    {
        this.asTemplates = asTemplates;
        // Find is passed as a method and searches roots when it is called, so it also sees trees
        // added after this constructor.
        reader = new ContentReader(source, Find);
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Returns null, and adds nothing to Roots, when the JSON is not an object. A root is listed
    /// only once its whole tree is built.
    /// </summary>
    public SceneObject? AddRoot(JsonElement json, string fallbackName, string at)
    {
        var root = BuildObject(json, null, fallbackName, at);
        if (root is not null) roots.Add(root);
        return root;
    }

    // Second pass: sets every component's values once all objects of the file exist.
    public void FillComponents()
    {
        // The two names are members that AddComponent has already dealt with.
        foreach (var (component, json, at) in unfilled) reader.Populate(component, json, at, "type", "enabled");
        unfilled.Clear();
    }

    private SceneObject? BuildObject(JsonElement json, SceneObject? parent, string fallbackName, string at)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Error(at, $"an object is written as a JSON object, found {ContentValues.Describe(json)}");
            return null;
        }
        // The name is read ahead of the other members because creating the object and wording its
        // path need it. A name that is not a text gives way to the fallback here and is reported
        // by ReadObjectMember.
        var name = json.TryGetProperty("name", out var named) && named.ValueKind == JsonValueKind.String ? named.GetString()! : fallbackName;
        var target = asTemplates ? SceneObject.CreateTemplate(name) : SceneObject.CreateDetachedCopy(name);
        // The parent is linked before any member is read, since PathOf climbs this link when
        // components and children are described.
        if (parent is not null) target.Transform.SetParentQuietly(parent.Transform, keepWorldPlacement: false);
        var path = parent is null ? name : PathOf(parent) + "/" + name;
        var objectAt = $"object '{path}'";
        foreach (var member in json.EnumerateObject()) ReadObjectMember(target, member, objectAt);
        return target;
    }

    /// <summary>
    /// Applies one member, in file order. A value that cannot be read leaves the object's setting
    /// as it was, and the remaining members are still read. Names are case-sensitive, so "Position"
    /// ends in the default case.
    /// </summary>
    private void ReadObjectMember(SceneObject target, JsonProperty member, string objectAt)
    {
        var at = objectAt + "." + member.Name;
        var value = member.Value;
        switch (member.Name)
        {
            // BuildObject has already used the name; this case only reports a wrong kind and keeps
            // "name" from counting as unknown.
            case "name":
                if (value.ValueKind != JsonValueKind.String) reader.Error(at, "a name is a text");
                break;
            case "generated":
                // A file made by a tool says so here; the object does not keep it.
                if (value.ValueKind != JsonValueKind.String) reader.Error(at, "a note of the tool that made the file is a text");
                break;
            case "active":
                if (Read<bool>(value, at, out var active)) target.SetActiveSelfQuietly(active);
                break;
            case "tag":
                if (Read<string>(value, at, out var tag)) target.Tag = tag;
                break;
            case "layer":
                if (Read<int>(value, at, out var layer)) target.Layer = layer;
                break;
            case "position":
                if (Read<Vector3>(value, at, out var position)) target.Transform.LocalPosition = position;
                break;
            case "rotation":
                if (Read<Quaternion>(value, at, out var rotation)) target.Transform.LocalRotation = rotation;
                break;
            case "scale":
                // A lone number scales all axes, so 2 becomes (2, 2, 2). The branch below takes
                // lists and objects, where [2, 3] becomes (2, 3, 1).
                if (value.ValueKind == JsonValueKind.Number && Read<float>(value, at, out var uniform)) target.Transform.LocalScale = new Vector3(uniform);
                else if (value.ValueKind != JsonValueKind.Number && Read<Vector3>(value, at, out var scale)) target.Transform.LocalScale = GivesZ(value) ? scale : scale with { Z = 1f };
                break;
            case "components":
                foreach (var (item, itemAt) in Items(value, at)) AddComponent(target, item, $"{objectAt}, components{itemAt}");
                break;
            case "children":
                // The result can be dropped because a child hangs from target through its
                // transform. A faulty child is reported and its siblings are still built.
                foreach (var (item, itemAt) in Items(value, at)) BuildObject(item, target, "New Object", at + itemAt);
                break;
            default:
                reader.Error(at, "an object has no such member (name, active, tag, layer, position, rotation, scale, components, children)");
                break;
        }
    }

    /// <summary>
    /// Leaves the component out, but keeps the object, if its type is missing, unknown or cannot be
    /// made. A faulty "enabled" is milder: the component is still attached, in the state it was
    /// made with.
    /// </summary>
    private void AddComponent(SceneObject target, JsonElement json, string at)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            reader.Error(at, "a component is written as {\"type\": \"Name\", fields...}");
            return;
        }
        var type = ContentTypes.Find(typeName.GetString()!, typeof(Component), out var problem);
        if (type is null)
        {
            reader.Error(at, problem!);
            return;
        }
        if (!reader.TryMake(type, at, out var made)) return;
        var component = (Component)made;
        if (json.TryGetProperty("enabled", out var enabled) && Read<bool>(enabled, at + ".enabled", out var isEnabled)) component.SetEnabledQuietly(isEnabled);
        target.AttachComponentQuietly(component);
        // Queued only once attached, so each waiting component has its owner. The place reads like
        // "object 'Table/Leg', Bumper".
        unfilled.Add((component, json, $"object '{PathOf(target)}', {type.Name}"));
    }

    /// <summary>
    /// Being an iterator, it reports a wrong kind only when the caller's loop starts, and that loop
    /// then runs zero times. Each item comes with its index as text, such as "[0]".
    /// </summary>
    private IEnumerable<(JsonElement Item, string At)> Items(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            reader.Error(at, $"expected a list, found {ContentValues.Describe(list)}");
            yield break;
        }
        var i = 0;
        foreach (var item in list.EnumerateArray()) yield return (item, $"[{i++}]");
    }

    /// <summary>
    /// The type test also turns away a null result, so callers never assign null. On false, value
    /// is only the default and must not be used.
    /// </summary>
    private bool Read<T>(JsonElement json, string at, out T value)
    {
        var ok = reader.TryRead(json, typeof(T), null, at, out var read) && read is T;
        value = ok ? (T)read! : default!;
        return ok;
    }

    /// <summary>
    /// Splits "Table/Leg/Foot" into the root name "Table" and the rest, "Leg/Foot", which the
    /// root's transform looks up. Roots may share a name: a bare name gives the first of them,
    /// while a longer path tries each in turn until one holds it. Null means no match.
    /// </summary>
    private SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving "Table/Leg". Names need not
    /// be unique, so the result serves messages, not identity.
    /// </summary>
    private static string PathOf(SceneObject target) =>
        target.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + target.Name : target.Name;

    // A flat scale ([x, y]) leaves depth alone: a z of 0 would make the placement impossible to
    // invert, so children could not be placed at world positions.
    private static bool GivesZ(JsonElement scale) =>
        scale.ValueKind == JsonValueKind.Array ? scale.GetArrayLength() >= 3 : scale.ValueKind == JsonValueKind.Object && scale.TryGetProperty("z", out _);
}
