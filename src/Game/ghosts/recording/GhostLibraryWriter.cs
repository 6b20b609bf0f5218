using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillo.Game.Ghosts.Recording;

// Writes recorded ghosts into a packaged folder: the Base64 of each ghost file under its name in the
// level file "Ghosts/" + level + ".json", and its entry in the ghost library asset. The game's own
// packaged-file save writes nothing, so a recording set-up writes the files here. A ghost recorded
// again for the same level, difficulty and spawn point replaces the one before it.
public sealed class GhostLibraryWriter
{
    public const string LibraryPath = "resources/Ghosts/GhostSaver.json";
    public const string Generated = "by the ghost recorder (Quillo --ghosts record LEVELS): record again rather than edit";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string folder;

    public GhostLibraryWriter(string folder)
    {
        this.folder = folder;
    }

    // Several recorders may write into one folder at once: each write holds the folder's lock.
    public void Add(RecordedGhost ghost)
    {
        using var gate = TakeLock();
        var library = ReadObject(LibraryPath) ?? new JsonObject();
        var levelPath = GhostSave.LevelFilePath(ghost.Level);
        var levelFile = ReadLevelFile(levelPath);
        var byDifficulty = ObjectAt(ObjectAt(library, "saves"), ghost.Level.ToString(CultureInfo.InvariantCulture));
        if (byDifficulty[ghost.Difficulty.ToString()] is not JsonArray list) byDifficulty[ghost.Difficulty.ToString()] = list = new JsonArray();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i]?["spawnPoint"]?.GetValue<int>() != ghost.Save.spawnPoint) continue;
            levelFile.Remove(list[i]?["name"]?.GetValue<string>() ?? "");
            list.RemoveAt(i);
        }
        list.Add(new JsonObject
        {
            ["name"] = ghost.Save.name,
            ["spawnPoint"] = ghost.Save.spawnPoint,
            ["skinName"] = ghost.Save.skinName,
            ["duration"] = ghost.Save.duration,
            ["path"] = ghost.Save.path,
        });
        levelFile[ghost.Save.name] = Convert.ToBase64String(ghost.Bytes);
        Write(levelPath, new JsonArray(levelFile).ToJsonString(Indented));
        Write(LibraryPath, Ordered(library).ToJsonString(Indented));
    }

    // The stored ghosts of a level for one spawn point, with their bytes, by difficulty (none when there are none).
    public Dictionary<GhostDifficulty, (float Duration, byte[] Bytes)> GhostsAt(int level, int spawnPoint)
    {
        var found = new Dictionary<GhostDifficulty, (float, byte[])>();
        var library = ReadObject(LibraryPath);
        var levelFile = ReadLevelFile(GhostSave.LevelFilePath(level));
        if (library?["saves"]?[level.ToString(CultureInfo.InvariantCulture)] is not JsonObject byDifficulty) return found;
        foreach (var (difficulty, saves) in byDifficulty)
        {
            if (!Enum.TryParse<GhostDifficulty>(difficulty, out var parsed) || saves is not JsonArray list) continue;
            foreach (var save in list)
            {
                if (save?["spawnPoint"]?.GetValue<int>() != spawnPoint || levelFile[save["name"]!.GetValue<string>()]?.GetValue<string>() is not { } text) continue;
                found[parsed] = (save["duration"]!.GetValue<float>(), Convert.FromBase64String(text));
            }
        }
        return found;
    }

    private static JsonObject ObjectAt(JsonObject parent, string key)
    {
        if (parent[key] is JsonObject child) return child;
        child = new JsonObject();
        parent[key] = child;
        return child;
    }

    // The generated note first, then the type, then the saves by level and difficulty in order.
    private static JsonObject Ordered(JsonObject library)
    {
        var saves = library["saves"]?.AsObject() ?? new JsonObject();
        var levels = new JsonObject();
        foreach (var (level, byDifficulty) in saves.OrderBy(entry => int.Parse(entry.Key, CultureInfo.InvariantCulture)))
        {
            var difficulties = new JsonObject();
            foreach (var difficulty in new[] { GhostDifficulty.Beginner, GhostDifficulty.Amateur, GhostDifficulty.Good, GhostDifficulty.Pro })
            {
                if (byDifficulty?[difficulty.ToString()] is not JsonArray list) continue;
                var sorted = list.OrderBy(save => save?["spawnPoint"]?.GetValue<int>() ?? 0).Select(save => save?.DeepClone()).ToArray();
                difficulties[difficulty.ToString()] = new JsonArray(sorted);
            }
            levels[level] = difficulties;
        }
        return new JsonObject { ["generated"] = Generated, ["type"] = nameof(GhostSaver), ["saves"] = levels };
    }

    private JsonObject ReadLevelFile(string path)
    {
        var text = ReadText(path);
        if (text is null) return new JsonObject();
        return JsonNode.Parse(text) is JsonArray { Count: > 0 } array && array[0] is JsonObject found ? (JsonObject)found.DeepClone() : new JsonObject();
    }

    private JsonObject? ReadObject(string path) => ReadText(path) is { } text ? JsonNode.Parse(text) as JsonObject : null;

    private string? ReadText(string path)
    {
        var full = Path.Combine(folder, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text + "\n");
    }

    // A lock of the machine named after the folder, so that nothing but data lands in it.
    private GhostFolderLock TakeLock()
    {
        var name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..16];
        return new GhostFolderLock("quillo-ghosts-" + name);
    }
}
