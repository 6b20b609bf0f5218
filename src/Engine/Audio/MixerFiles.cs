/*
 * Turns mixer JSON into AudioMixer objects, and pointer files into a group or snapshot of such a
 * mixer. RegisterLoaders ties three asset types to their extensions; ReadMixer then builds a whole
 * mixer, while ReadPart loads the named mixer through Resources and looks the part up in it.
 * Content of the wrong shape is logged and skipped or answered with null, but text that is not
 * JSON throws from the parser.
 */
using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Audio;

// Mixers read through Resources. A ".mixer" file holds the groups (children of Master unless they
// name a parent) and the snapshots:
//   { "groups": [{ "name": "Music", "volume": 0.8 }, { "name": "FX", "parent": "Master" }],
//     "snapshots": [{ "name": "Paused", "volumes": { "Music": 0.3, "FX": 0 } }] }
// Content refers to one group or snapshot of a mixer through a small pointer file, so that every
// reference shares the one mixer: "Music.mixergroup" holds { "mixer": "Audio/GameMixer", "group": "Music" }
// and "Paused.mixersnapshot" holds { "mixer": "Audio/GameMixer", "snapshot": "Paused" }.
internal static class MixerFiles
{
    public static void RegisterLoaders()
    {
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(AudioMixer), [".mixer"], (file, path, _) => ReadMixer(file, path)));
        // The key is both the JSON property to read and the word used in error messages; the
        // lambda does the matching lookup.
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(MixerGroup), [".mixergroup"], (file, path, _) => ReadPart(file, path, "group", static (mixer, name) => mixer.FindGroup(name))));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(MixerSnapshot), [".mixersnapshot"], (file, path, _) => ReadPart(file, path, "snapshot", static (mixer, name) => mixer.FindSnapshot(name))));
    }

    private static AudioMixer? ReadMixer(string file, string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"mixer '{path}' is not a JSON object");
            return null;
        }
        var mixer = new AudioMixer(LastSegment(path));
        // Groups come before snapshots because a snapshot's volumes are matched against groups
        // already in the mixer.
        foreach (var group in Entries(root, "groups")) AddGroup(mixer, group, path);
        foreach (var snapshot in Entries(root, "snapshots")) AddSnapshot(mixer, snapshot, path);
        return mixer;
    }

    private static void AddGroup(AudioMixer mixer, JsonElement entry, string path)
    {
        var name = Text(entry, "name");
        // Checked here because AudioMixer.AddGroup throws on a taken name, which would lose the
        // whole mixer over one entry. "Master" counts as taken, since the mixer's constructor adds
        // it. An entry that is not an object has no name and also stops here, so the property read
        // further down only meets objects.
        if (name is null || mixer.FindGroup(name) is not null)
        {
            EngineLog.Error($"mixer '{path}': a group needs a name of its own, found {entry.GetRawText()}");
            return;
        }
        var parentName = Text(entry, "parent");
        // Finds only groups read so far, so a parent must stand earlier in the array than its
        // children. Null makes AddGroup use Master.
        var parent = parentName is null ? null : mixer.FindGroup(parentName);
        if (parentName is not null && parent is null) EngineLog.Error($"mixer '{path}': group '{name}' names the parent '{parentName}', which comes later or does not exist; it goes under Master");
        var group = mixer.AddGroup(name, parent);
        // Without a usable number the group keeps its starting volume of 1; the setter clamps the
        // rest, so 1.5 becomes 1.
        if (entry.TryGetProperty("volume", out var volume) && Number(volume) is { } value) group.Volume = value;
    }

    private static void AddSnapshot(AudioMixer mixer, JsonElement entry, string path)
    {
        var name = Text(entry, "name");
        if (name is null || mixer.FindSnapshot(name) is not null)
        {
            EngineLog.Error($"mixer '{path}': a snapshot needs a name of its own, found {entry.GetRawText()}");
            return;
        }
        var snapshot = mixer.AddSnapshot(name);
        // The snapshot is already in the mixer by now, so one without volumes can still be found
        // by name.
        if (!entry.TryGetProperty("volumes", out var volumes) || volumes.ValueKind != JsonValueKind.Object) return;
        foreach (var member in volumes.EnumerateObject())
        {
            // Master can be named here too, as FindGroup covers it. A bad member is skipped and
            // the others still apply.
            var group = mixer.FindGroup(member.Name);
            if (group is null || Number(member.Value) is not { } volume)
            {
                EngineLog.Error($"mixer '{path}': snapshot '{name}' sets '{member.Name}' to {member.Value.GetRawText()}; it needs a group of the mixer and a number");
                continue;
            }
            snapshot.SetVolume(group, volume);
        }
    }

    /// <summary>
    /// Gives null, after logging, when the pointer is malformed, the mixer does not load or the
    /// mixer lacks the part; the last two share one message.
    /// </summary>
    private static T? ReadPart<T>(string file, string path, string key, Func<AudioMixer, string, T?> find) where T : class
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        var mixerPath = root.ValueKind == JsonValueKind.Object ? Text(root, "mixer") : null;
        var name = root.ValueKind == JsonValueKind.Object ? Text(root, key) : null;
        if (mixerPath is null || name is null)
        {
            EngineLog.Error($"'{path}' should name a mixer and a {key}: {{ \"mixer\": \"Audio/GameMixer\", \"{key}\": \"Music\" }}");
            return null;
        }
        var mixer = Resources.Resources.Load<AudioMixer>(mixerPath);
        var found = mixer is null ? null : find(mixer, name);
        if (found is null) EngineLog.Error($"'{path}': the mixer '{mixerPath}' has no {key} '{name}'");
        return found;
    }

    /// <summary>
    /// The root must be an object, which ReadMixer checks first, as TryGetProperty throws on other
    /// kinds. A missing or non-array list counts as empty, without a log. The elements still read
    /// from the JsonDocument, so they must be used before the caller disposes it.
    /// </summary>
    private static IEnumerable<JsonElement> Entries(JsonElement root, string name) =>
        root.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToArray() : [];

    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything but a number. One too large
    /// for a float, such as 1e50, gives null.
    /// </summary>
    private static float? Number(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value) && float.IsFinite(value) ? value : null;

    /// <summary>
    /// With no slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path;
    /// "Audio/GameMixer" is cut from 6 to "GameMixer".
    /// </summary>
    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}
