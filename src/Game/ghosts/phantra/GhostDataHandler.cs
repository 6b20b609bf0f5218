using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Revenbloom;

// The 3D ghost files, in the same replays folder and with the same extension as the 2D ones (a
// file says nothing of its kind: callers keep 2D and 3D names apart), and the two caches: stopped
// recordings kept for saving and interpolated replays ready to be copied.
public static class GhostDataHandler
{
    public static readonly Dictionary<string, GhostRecordContainer> SaveCache = new();
    public static readonly Dictionary<string, GhostReplayContainer> CachedReplays = new();

    public static void Init()
    {
        GhostDataHandler2D.MakeFolders();
        // Loaded once so that building a ghost later finds them in the resources' cache.
        PackagedResources.LoadAll<Mesh>(Ghostable.ResourcesFolder);
        PackagedResources.LoadAll<Material>(Ghostable.ResourcesFolder);
        PackagedResources.LoadAll<SceneObject>(Ghostable.ResourcesFolder);
    }

    // Keeps the recording for saving and makes its replay, filled in for the skipped physics steps.
    public static void AddToCache(string name, GhostRecordContainer recording)
    {
        SaveCache[name] = new GhostRecordContainer(recording.name, recording.recordCollection);
        var replay = new GhostReplayContainer(recording);
        foreach (var track in replay.replayCollection) track.Interpolate();
        CachedReplays[name] = replay;
    }

    public static bool IsCached(string name) => CachedReplays.ContainsKey(name);

    // A recording with a track that names no object is refused before the file is touched.
    public static void SaveGhost(string name, GhostRecordContainer recording)
    {
        var path = GhostDataHandler2D.FilePath(name) ?? throw new ArgumentException("'" + name + "' cannot name a ghost file", nameof(name));
        Refuse(recording);
        using var writer = GhostDataHandler2D.Create(path);
        GhostDataHandler2D.Encode(path, writer, () =>
        {
            GhostFileFormat3D.WriteHeader(writer, recording);
            foreach (var track in recording.recordCollection) GhostFileFormat3D.WriteTrack(writer, track);
        });
    }

    // Writes the file one track per frame on a hidden carrier object, then raises OnSaved(name).
    public static void SaveGhostNonBlocking(string name, GhostRecordContainer recording)
    {
        Refuse(recording);
        var carrier = new SceneObject("GhostSaveHelper - " + name) { HideFlags = HideFlags.HideInHierarchy };
        // A scene load half-way must not stop the writing and leave the file open.
        SceneObject.KeepAcrossLoads(carrier);
        var helper = carrier.AddComponent<GhostSaveHelper>();
        helper.StartRoutine(helper.SaveGhostNonblocking(name, recording));
    }

    // Reads the file and caches the recording it holds with its replay. Every object the read builds
    // only to rebuild the tracks is destroyed again, whether the read succeeds or not.
    public static void LoadToCache(string name)
    {
        var path = GhostDataHandler2D.FilePath(name);
        if (path is null || !File.Exists(path))
        {
            EngineLog.Warning("No such replay saved " + name);
            return;
        }
        var (recordingName, tracks) = GhostDataHandler2D.Decode(path, GhostFileFormat3D.Read);
        var recording = new GhostRecordContainer(recordingName);
        try
        {
            Ghostable? skinned = null;
            foreach (var track in tracks) recording.recordCollection.Add(Rebuild(track, ref skinned));
            AddToCache(name, recording);
        }
        finally
        {
            recording.DestroyCollection();
        }
    }

    // A skinned mesh or a mesh gets a ghost of its own; a bone is the bone of that id in the last
    // skinned ghost built before it, none when there is no such bone or no skinned track before it.
    private static GhostRecordStruct Rebuild(GhostFileTrack3D track, ref Ghostable? skinned)
    {
        var identity = track.RecordedAs;
        Ghostable? tracked;
        if (identity.IsBone) tracked = Array.Find(skinned?.bones ?? [], bone => bone is not null && bone.id == identity.ObjectId);
        else
        {
            tracked = Ghostable.InstantiateSavedMesh(identity.ObjectId, identity.MaterialPaths, identity.IsSkinned).GetComponent<Ghostable>();
            if (identity.IsSkinned) skinned = tracked;
        }
        return new GhostRecordStruct(track.Name, track.SkipStep, track.Samples, tracked, identity);
    }

    public static bool CheckIfExists(string name) => GhostDataHandler2D.CheckIfExists(name);

    public static void DeleteSavedReplay(string name) => GhostDataHandler2D.DeleteSavedReplay(name);

    public static byte[]? ShareReplay(string name) => GhostDataHandler2D.ShareReplay(name);

    public static bool ReceiveReplay(string name, byte[]? bytes) => GhostDataHandler2D.ReceiveReplay(name, bytes);

    private static void Refuse(GhostRecordContainer recording)
    {
        try
        {
            GhostFileFormat3D.CheckWritable(recording);
        }
        catch (InvalidOperationException exception)
        {
            EngineLog.Error("Serialization failed - eC01 : " + exception.Message);
            throw;
        }
    }
}
