using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// The front end of the 3D ghost tool: records mesh objects, skinned meshes with their bones and
// their blend-shape weights every few physics steps, keeps stopped recordings, saves and loads them
// as ghost files, and plays them back as hidden-until-started ghost copies built from resources.
// One instance lives for the whole run, kept across scene loads; its first child holds every ghost.
public sealed class Phantra : Component
{
    public delegate void Saved(string name);

    public delegate void Finished(string id);

    public static Phantra? instance;
    public static Transform? ghostParent;

    public event Saved? OnSaved;
    public event Finished? OnFinished;

    // The running front end; one left behind by an ended world does not count.
    public static Phantra? Instance => instance is { IsDestroyed: false } live ? live : null;

    protected override void OnCreated()
    {
        if (Instance is { } existing && existing != this)
        {
            Destroy(this);
            return;
        }
        // Ghost objects and replays of an ended world went with it.
        if (instance is not null && instance != this) ForgetEndedWorld();
        SceneObject.KeepAcrossLoads(SceneObject);
        instance = this;
        ghostParent = Phantra2D.FirstChildOrNew(Transform).Transform;
        if (GetComponent<GhostRecordHandler>() is null) AddComponent<GhostRecordHandler>();
        if (GetComponent<GhostReplayHandler>() is null) AddComponent<GhostReplayHandler>();
        GhostDataHandler.Init();
    }

    // The accuracy a resolution records at.
    public static int GetSkipStepFromResolution(PhantraResolution resolution) => resolution switch
    {
        PhantraResolution.VeryLow => 1,
        PhantraResolution.Low => 5,
        PhantraResolution.Medium => 25,
        PhantraResolution.High => 50,
        _ => 100,
    };

    // One object: a skinned mesh with its bones in their array order, any other object alone; a bone is ignored.
    public void startRecording(Ghostable target, string name, PhantraResolution resolution)
    {
        if (target.isBone) return;
        var objects = new List<Ghostable> { target };
        if (target.isSkinned)
        {
            foreach (var bone in target.bones)
            {
                if (bone is not null) objects.Add(bone);
            }
        }
        Start(objects, name, resolution);
    }

    public void startRecording(Ghostable target, string name, bool recordBlendShapes, PhantraResolution resolution)
    {
        if (target.isSkinned) target.trackBlendShapes = recordBlendShapes;
        startRecording(target, name, resolution);
    }

    // Several objects as one recording: bones are skipped; a skinned mesh brings the bones of its
    // hierarchy that are its own, in the hierarchy's order.
    public void startRecording(Ghostable[] targets, string name, PhantraResolution resolution)
    {
        var objects = new List<Ghostable>();
        foreach (var target in targets)
        {
            if (target is null || target.isBone) continue;
            objects.Add(target);
            if (target.isSkinned) objects.AddRange(HierarchyBones(target));
        }
        Start(objects, name, resolution);
    }

    public void startRecording(Ghostable[] targets, string name, bool recordBlendShapes, PhantraResolution resolution)
    {
        foreach (var target in targets)
        {
            if (target is { isSkinned: true }) target.trackBlendShapes = recordBlendShapes;
        }
        startRecording(targets, name, resolution);
    }

    public void stopRecording(string name)
    {
        var recording = GhostRecordHandler.trackedObjects.Find(candidate => candidate.name == name);
        if (recording is null)
        {
            EngineLog.Warning(name + " is not a valid ID - Aborting");
            return;
        }
        // The physics steps since the last sample end in one more, so the replay reaches the stop.
        if (recording.recordCollection.Count > 0 && recording.recordCollection[0].skipped != 0)
        {
            GhostRecordHandler.SampleEvery(recording.recordCollection, Time.PhysicsTime);
        }
        GhostRecordHandler.trackedObjects.Remove(recording);
        GhostDataHandler.AddToCache(name, recording);
    }

    public void saveRecordingFromCache(string name, bool blocking, string saveName)
    {
        if (!GhostDataHandler.CachedReplays.ContainsKey(name) || !GhostDataHandler.SaveCache.TryGetValue(name, out var recording))
        {
            EngineLog.Error("Error E1 - Cache does not contain " + name);
            return;
        }
        if (blocking) GhostDataHandler.SaveGhost(saveName, recording);
        else GhostDataHandler.SaveGhostNonBlocking(saveName, recording);
    }

    // A new hidden, idle instance of the recording (read from its file first when it is not cached),
    // registered under the id answered; the empty text when there is no such recording.
    public string loadReplay(string name)
    {
        if (!GhostDataHandler.CachedReplays.ContainsKey(name)) GhostDataHandler.LoadToCache(name);
        if (!GhostDataHandler.CachedReplays.TryGetValue(name, out var cached)) return "";
        return GhostReplayHandler.Add(cached.CopyForPlaying());
    }

    public void startReplaying(string id)
    {
        if (FindOrWarn(id) is not { } replay) return;
        var now = Time.PhysicsTime;
        foreach (var track in replay.replayCollection)
        {
            track.started = now;
            if (track.ghostObject is { IsDestroyed: false } ghost) ghost.SetActive(true);
        }
        replay.replay = true;
    }

    public bool isReplaying(string id) => GhostReplayHandler.recordedObjects.ContainsKey(id);

    public void pauseReplaying(string id)
    {
        if (FindOrWarn(id) is not { } replay) return;
        var now = Time.ScaledTime;
        foreach (var track in replay.replayCollection) track.paused = now;
        replay.replay = false;
    }

    public void resumeReplaying(string id)
    {
        if (FindOrWarn(id) is not { } replay) return;
        if (replay.replay)
        {
            EngineLog.Warning(id + " already playing.");
            return;
        }
        var now = Time.ScaledTime;
        foreach (var track in replay.replayCollection) track.started += now - track.paused;
        replay.replay = true;
    }

    public void stopReplaying(string id)
    {
        if (FindOrWarn(id) is null) return;
        GhostReplayHandler.Finished(id);
    }

    public void deleteSavedReplay(string name) => GhostDataHandler.DeleteSavedReplay(name);

    public bool isReplayExisting(string name) => GhostDataHandler.CheckIfExists(name);

    public byte[]? shareReplay(string name) => GhostDataHandler.ShareReplay(name);

    public bool receiveReplay(string name, byte[]? bytes) => GhostDataHandler.ReceiveReplay(name, bytes);

    public static void isSaved(string name) => Instance?.OnSaved?.Invoke(name);

    public static void isFinished(string id) => Instance?.OnFinished?.Invoke(id);

    private static void Start(List<Ghostable> objects, string name, PhantraResolution resolution)
    {
        if (objects.Count == 0) return;
        var accuracy = GetSkipStepFromResolution(resolution);
        var now = Time.PhysicsTime;
        var recording = new GhostRecordContainer(name);
        foreach (var tracked in objects)
        {
            var track = new GhostRecordStruct(name, accuracy, now, tracked);
            track.TakeSample(now);
            recording.recordCollection.Add(track);
        }
        GhostRecordHandler.trackedObjects.Add(recording);
    }

    // The target's bones as its bone hierarchy orders them: for each GhostBone of the target under
    // its root bone, the first of its bones with that id.
    private static List<Ghostable> HierarchyBones(Ghostable target)
    {
        var found = new List<Ghostable>();
        foreach (var bone in GhostReplayContainer.BonesOf(target.skinnedMeshRender))
        {
            if (bone.ObjectID != target.id) continue;
            var match = Array.Find(target.bones, candidate => candidate is not null && candidate.id == bone.id);
            if (match is not null) found.Add(match);
        }
        return found;
    }

    private static GhostReplayContainer? FindOrWarn(string id)
    {
        if (GhostReplayHandler.recordedObjects.TryGetValue(id, out var replay)) return replay;
        EngineLog.Warning(id + " is not a valid ID - Aborting");
        return null;
    }

    private static void ForgetEndedWorld()
    {
        GhostRecordHandler.trackedObjects.Clear();
        GhostReplayHandler.recordedObjects.Clear();
        GhostReplayHandler.deletePositions.Clear();
        GhostDataHandler.SaveCache.Clear();
        GhostDataHandler.CachedReplays.Clear();
        GhostObject.GhostObjects.Clear();
    }
}
