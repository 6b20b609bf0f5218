using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Revenbloom;

// The ghost files on the device, in the data folder under "/Wendrake/Revenbloom/Replays/" as
// name + ".ghost", and the two caches: stopped recordings and replays ready to be copied.
public static class GhostDataHandler2D
{
    public const string Extension = ".ghost";

    public static readonly Dictionary<string, GhostRecordContainer2D> SaveCache = new();
    // Ghost files being decoded on a worker ahead of their replay, by name.
    private static readonly Dictionary<string, Task<(string Name, List<GhostFileTrack> Tracks)>> readsAhead = new();
    public static readonly Dictionary<string, GhostReplayContainer2D> CachedReplays = new();

    public static string ReplaysFolder => DataFolder.PersistentDataPath + "/Wendrake/Revenbloom/Replays/";

    public static void Init()
    {
        MakeFolders();
        // Loaded once so that building a ghost later finds them in the resources' cache.
        PackagedResources.LoadAll<Sprite>(Ghostable2D.ResourcesFolder);
        PackagedResources.LoadAll<Material>(Ghostable2D.ResourcesFolder);
    }

    // The replays folder and its parents, shared with the 3D ghost files.
    internal static void MakeFolders()
    {
        var root = DataFolder.PersistentDataPath;
        Directory.CreateDirectory(root + "/Wendrake/");
        Directory.CreateDirectory(root + "/Wendrake/Revenbloom");
        Directory.CreateDirectory(root + "/Wendrake/Revenbloom/Replays");
    }

    // The file of a ghost, or none for a name that would leave the replays folder.
    public static string? FilePath(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name == "." || name == "..")
        {
            EngineLog.Error("Invalid ghost name - eC20 : '" + name + "' cannot name a file in the replays folder");
            return null;
        }
        return ReplaysFolder + name + Extension;
    }

    public static void AddToCache(string name, GhostRecordContainer2D recording)
    {
        SaveCache[name] = new GhostRecordContainer2D(recording.name, recording.recordCollection);
        CachedReplays[name] = new GhostReplayContainer2D(recording);
    }

    public static bool IsCached(string name) => CachedReplays.ContainsKey(name);

    public static void SaveGhost(string name, GhostRecordContainer2D recording)
    {
        var path = FilePath(name) ?? throw new ArgumentException("'" + name + "' cannot name a ghost file", nameof(name));
        using var writer = Create(path);
        Encode(path, writer, () =>
        {
            GhostFileFormat.WriteHeader(writer, recording);
            foreach (var track in recording.recordCollection) GhostFileFormat.WriteTrack(writer, track);
        });
    }

    // Writes the file one track per frame on a helper object of its own, then raises OnSaved(name).
    public static void SaveGhostNonBlocking(string name, GhostRecordContainer2D recording)
    {
        var host = new SceneObject("GhostSaveHelper2D - " + name);
        // A scene load half-way must not stop the writing and leave the file open.
        SceneObject.KeepAcrossLoads(host);
        var helper = host.AddComponent<GhostSaveHelper2D>();
        helper.StartRoutine(helper.SaveGhostNonblocking(name, recording));
    }

    // Starts decoding a ghost file on a worker, so that loading it later only builds its objects; a
    // ghost already cached, already being read or without a file is left as it is. The worker loads
    // the sprites of its tracks as well (their pictures are decoded on loading), so that building the
    // ghost takes them from the resources already loaded.
    public static void ReadAhead(string name)
    {
        if (CachedReplays.ContainsKey(name) || readsAhead.ContainsKey(name)) return;
        if (FilePath(name) is not { } path || !File.Exists(path)) return;
        readsAhead[name] = Task.Run(() =>
        {
            var read = Decode(path, GhostFileFormat.Read);
            foreach (var track in read.Tracks) PackagedResources.LoadAll<Sprite>(Ghostable2D.SpritesFolder(track.ObjectId));
            return read;
        });
    }

    // Builds a ghost read ahead into the cache once its file is decoded: false while the worker still
    // reads it. A failed read is left for loading the ghost to report, as reading it then would have.
    public static bool TryCacheReadAhead(string name)
    {
        if (!readsAhead.TryGetValue(name, out var read)) return true;
        if (!read.IsCompleted) return false;
        if (read.IsCompletedSuccessfully) LoadToCache(name);
        return true;
    }

    internal static void ForgetReadsAhead() => readsAhead.Clear();

    // Whether every ghost file read ahead is decoded (tests wait on it, as frames they step outrun a worker).
    internal static bool ReadsAheadDone => readsAhead.Values.All(static read => read.IsCompleted);

    public static void LoadToCache(string name)
    {
        var path = FilePath(name);
        if (path is null || !File.Exists(path))
        {
            readsAhead.Remove(name);
            EngineLog.Warning("No such replay saved " + name);
            return;
        }
        // A read ahead is waited for; its failure comes out as the one decoding here would have.
        var (containerName, tracks) = readsAhead.Remove(name, out var ahead) ? ahead.GetAwaiter().GetResult() : Decode(path, GhostFileFormat.Read);
        // Scene objects are built only once the whole file has been read, so a broken file leaves none behind.
        var recording = new GhostRecordContainer2D(containerName);
        foreach (var track in tracks)
        {
            var tracked = Ghostable2D.InstantiateSavedSprites(track.ObjectId, track.MaterialPaths).GetComponent<Ghostable2D>();
            recording.recordCollection.Add(new GhostRecordStruct2D(track.Name, track.SkipStep, track.Samples, tracked));
        }
        CachedReplays[name] = new GhostReplayContainer2D(recording);
    }

    // The cached replay of that name, read from its file first when needed.
    public static GhostReplayContainer2D LoadGhost(string name)
    {
        if (!CachedReplays.ContainsKey(name)) LoadToCache(name);
        return CachedReplays.TryGetValue(name, out var replay) ? replay : throw new FileNotFoundException("No replay named " + name + " could be loaded");
    }

    public static bool CheckIfExists(string name) => FilePath(name) is { } path && File.Exists(path);

    public static void DeleteSavedReplay(string name)
    {
        if (FilePath(name) is { } path && File.Exists(path))
        {
            File.Delete(path);
            return;
        }
        EngineLog.Warning("No such replay: " + name + " - Deleting aborted");
    }

    public static byte[]? ShareReplay(string name)
    {
        if (FilePath(name) is not { } path || !File.Exists(path))
        {
            EngineLog.Error("No such file");
            return null;
        }
        return File.ReadAllBytes(path);
    }

    // Stores the bytes as the ghost's file, exactly: a longer file of that name is cut to them.
    public static bool ReceiveReplay(string name, byte[]? bytes)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            // A read ahead of the file's former bytes no longer holds; it is let finish before the file
            // is written over.
            if (readsAhead.Remove(name, out var former)) ((IAsyncResult)former).AsyncWaitHandle.WaitOne();
            var path = FilePath(name) ?? throw new ArgumentException("'" + name + "' cannot name a ghost file", nameof(name));
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
            file.Write(bytes);
            file.SetLength(bytes.Length);
            return true;
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Log(exception.ToString());
            return false;
        }
    }

    // Reads a ghost file whole and closes it; a failure while decoding is logged and passed on.
    internal static T Decode<T>(string path, Func<BinaryReader, T> read)
    {
        using var reader = new BinaryReader(File.OpenRead(path), GhostFileFormat.Utf8);
        try
        {
            return read(reader);
        }
        catch (Exception exception) when (exception is not (OutOfMemoryException or UnauthorizedAccessException))
        {
            EngineLog.Error("Deserialization failed - eC12 : " + exception.Message);
            throw;
        }
    }

    internal static BinaryWriter Create(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write), GhostFileFormat.Utf8);

    // A failure while encoding is logged and passed on, and the half-written file removed; file errors pass on unlogged.
    internal static void Encode(string path, BinaryWriter writer, Action write)
    {
        try
        {
            write();
        }
        catch (Exception exception) when (exception is not (IOException or UnauthorizedAccessException))
        {
            EngineLog.Error("Serialization failed - eC01 : " + exception.Message);
            writer.Dispose();
            File.Delete(path);
            throw;
        }
    }
}
