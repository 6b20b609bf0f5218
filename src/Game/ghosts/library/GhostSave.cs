using System.Globalization;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;
using PackagedResources = Quillo.Engine.Resources.Resources;

// One stored ghost of the library: where it raced from, with which skin, how long it took, and
// where its ".ghost" bytes travel (as Base64 under its name in a packaged level file).
[Serializable]
public sealed class GhostSave : IComparable<GhostSave>
{
    // Base names get a number below this one after them.
    public const int NameNumberLimit = 99999999;
    // The recording runs on a little after the finish line is crossed.
    public const float FinishMargin = 0.25f;

    public string name = "";
    // 0 is "Spawn", k is "Spawn" + k.
    public int spawnPoint;
    public PlayerSkinScriptable? skin;
    // Seconds from the race start to the ghost's finish; -1 before it is set.
    public float duration = -1f;
    public string path = "";
    [NonSerialized] public byte[]? data;
    public string? oldPath;

    // For the content reader.
    public GhostSave()
    {
    }

    public GhostSave(string name, byte[]? bytes, int spawnPoint, PlayerSkinScriptable? skin, float duration, string path)
    {
        this.name = NumberedName(name);
        this.spawnPoint = spawnPoint;
        this.skin = skin;
        this.duration = duration - FinishMargin;
        this.path = path + this.name + ".ghost";
        data = bytes;
        SaveData(bytes).Done();
    }

    // The library file names the skin by its record name; the skin's own asset is taken when there is
    // one, else a record of that name, which is all the race reads of it.
    public string skinName
    {
        get => skin?.name ?? "";
        set => skin = PackagedResources.Load<PlayerSkinScriptable>(PlayerSkinScriptable.Folder + value) ?? new PlayerSkinScriptable { name = value };
    }

    // The skin's product id, the way the shop names it.
    public string SkinId => skin?.name.ToLowerInvariant() ?? "";

    // A base name followed by a random number, as every stored ghost is named.
    public static string NumberedName(string baseName) => baseName + EngineRandom.Range(0, NameNumberLimit).ToString(CultureInfo.InvariantCulture);

    public static string LevelFilePath(int level) => "Ghosts/" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    // Puts the bytes' Base64 under the ghost's name into the packaged file. The program never
    // writes packaged files, so this builds the text only; the recording command writes them.
    public Promise<bool> SaveData(byte[]? bytes)
    {
        var text = Convert.ToBase64String(bytes ?? []);
        return PackagedFiles.GetObject(path)
            .Catch(_ => (JSONObject?)null)
            .Then(found =>
            {
                var level = found ?? new JSONObject();
                level[name] = text;
                PackagedFiles.SaveObject(path, level);
                return Promise<bool>.Resolved(true);
            });
    }

    // The ghost's bytes from the packaged file; none, with the cause logged as an error, when the file
    // cannot be read, lacks the ghost or holds no Base64 for it.
    public Promise<byte[]?> GetData() => GetData(PackagedFiles.GetObject(path));

    // As GetData, from the read of the ghost's level file: the ghosts of one race share a read, since
    // each level file holds every ghost of its level and reading it is the costly part.
    public Promise<byte[]?> GetData(Promise<JSONObject?> levelFile)
    {
        var result = new Promise<byte[]?>();
        levelFile
            .Then(level => result.Resolve(BytesIn(level)))
            .Catch(error =>
            {
                EngineLog.Error("Race: the ghost file " + path + " cannot be read, so " + name + " stays out of the race: " + error.Message);
                result.Resolve(null);
            });
        return result;
    }

    public int CompareTo(GhostSave? other) => other is null ? 1 : duration.CompareTo(other.duration);

    public Promise<byte[]?> GetOldData()
    {
        if (oldPath is null) return Promise<byte[]?>.Resolved(null);
        return PackagedFiles.GetFileBytes(oldPath).Then(bytes => Promise<byte[]?>.Resolved(bytes));
    }

    public void ConvertToNexFormat(int level) => ConvertToNexFormatPromise(level).Catch(_ => { }).Done();

    public Promise<bool> ConvertToNexFormatPromise(int level)
    {
        var result = new Promise<bool>();
        SubConvertToNewFormat(level)
            .Then(converted =>
            {
                EngineLog.Warning(name + ": " + (converted ? "True" : "False"));
                result.Resolve(true);
            })
            .Catch(error =>
            {
                EngineLog.Error(name + ": " + error);
                result.Reject(error);
            });
        return result;
    }

    public Promise<bool> SubConvertToNewFormat(int level)
    {
        if (!string.IsNullOrEmpty(oldPath)) return Promise<bool>.Resolved(false);
        oldPath = path;
        path = LevelFilePath(level);
        return GetOldData().Then(bytes =>
        {
            EngineLog.Warning("Got Old Data");
            return SaveData(bytes).Then(_ =>
            {
                EngineLog.Warning("Saved Old Data");
                return Promise<bool>.Resolved(true);
            });
        });
    }

    public void CheckNewData()
    {
        GetOldData().Then(old => GetData().Then(current =>
            {
                var same = old is not null && current is not null && old.AsSpan().SequenceEqual(current);
                EngineLog.Warning(same ? "True" : "False");
            }).Done())
            .Catch(error => EngineLog.Error(name + ": " + error.Message));
    }

    public void changePath()
    {
        if (oldPath is null) return;
        path = oldPath;
        oldPath = "";
    }

    public void DeleteStreamingAsset()
    {
        PackagedFiles.GetObject(path)
            .Then(level =>
            {
                if (level is null) return;
                level.Remove(name);
                PackagedFiles.SaveObject(path, level);
            })
            .Catch(error => EngineLog.Error(name + ": " + error.Message));
    }

    private byte[]? BytesIn(JSONObject? level)
    {
        if (level is null || !level.Has(name))
        {
            EngineLog.Error("Race: the ghost file " + path + " holds no ghost " + name + ", which stays out of the race");
            return null;
        }
        try
        {
            return Convert.FromBase64String(level[name].Value);
        }
        catch (FormatException exception)
        {
            EngineLog.Error("Race: the ghost " + name + " in " + path + " is not Base64 and stays out of the race: " + exception.Message);
            return null;
        }
    }
}
