/*
 * Takes a sprite recording from first sample to playback, handing the work to static handlers.
 * startRecording builds a container with one track per object and puts it in
 * GhostRecordHandler2D.trackedObjects; stopRecording moves it into GhostDataHandler2D's cache,
 * from which it can be saved. loadReplay turns a ghost into a separate playing copy registered
 * with GhostReplayHandler2D. Recordings are addressed by name, replays by the id loadReplay
 * returns, and start, pause, resume and stop take only that id.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// The front end of the 2D ghost tool: records sprite objects once per physics step and plays
// recordings back as ghosts, frame by frame. One instance lives for the whole run, kept across
// scene loads; its first child holds every ghost object.
public sealed class Phantra2D : Component
{
    /// <summary>
    /// Equals what Phantra.GetSkipStepFromResolution gives for VeryHigh.
    /// </summary>
    public const int Accuracy = 100;

    public static Phantra2D? instance;
    public static SceneObject? ghostParent;

    /// <summary>
    /// Static, unlike the events of Phantra, so handlers stay subscribed when the instance is
    /// replaced, until they are removed.
    /// </summary>
    public static event Action<string>? OnSaved;
    public static event Action<string>? OnFinished;

    // The running front end; one left behind by an ended world does not count.
    public static Phantra2D? Instance => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// The order matters: a second front end leaves before it touches shared state, and the test
    /// for an ended world needs the old instance, so instance is assigned only after it.
    /// </summary>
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
        // Ghostable2D parents new ghosts and copies here; while this is unset or destroyed they
        // get no parent.
        ghostParent = FirstChildOrNew(Transform);
        if (GetComponent<GhostRecordHandler2D>() is null) AddComponent<GhostRecordHandler2D>();
        if (GetComponent<GhostReplayHandler2D>() is null) AddComponent<GhostReplayHandler2D>();
        GhostDataHandler2D.Init();
    }

    /// <summary>
    /// An empty array starts nothing. All tracks share one start time and take their first sample
    /// at once, so the objects stay in step and even a recording stopped immediately holds a
    /// sample.
    /// </summary>
    public void startRecording(Ghostable2D[] objects, string name)
    {
        var list = new List<Ghostable2D>(objects);
        if (list.Count == 0) return;
        var recording = new GhostRecordContainer2D(name);
        var now = Time.PhysicsTime;
        foreach (var tracked in list)
        {
            var track = new GhostRecordStruct2D(name, Accuracy, now, tracked);
            track.TakeSample(now);
            recording.recordCollection.Add(track);
        }
        GhostRecordHandler2D.trackedObjects.Add(recording);
    }

    public void startRecording(Ghostable2D tracked, string name) => startRecording([tracked], name);

    public void stopRecording(string name)
    {
        // When two running recordings share a name, the one started first is found.
        var recording = GhostRecordHandler2D.trackedObjects.Find(candidate => candidate.name == name);
        if (recording is null)
        {
            EngineLog.Warning(name + " is not a valid ID - Aborting");
            return;
        }
        GhostRecordHandler2D.trackedObjects.Remove(recording);
        GhostDataHandler2D.AddToCache(name, recording);
    }

    /// <summary>
    /// name is the cache key and saveName the name saved under; the recording stays in the cache,
    /// so it can be saved again under another name.
    /// </summary>
    public void saveRecordingFromCache(string name, bool blocking, string saveName)
    {
        if (!GhostDataHandler2D.SaveCache.TryGetValue(name, out var recording))
        {
            EngineLog.Error("Error E1 - Cache does not contain " + name);
            return;
        }
        if (blocking) GhostDataHandler2D.SaveGhost(saveName, recording);
        else GhostDataHandler2D.SaveGhostNonBlocking(saveName, recording);
    }

    // A playable copy of the ghost, hidden until started: its own ghost objects over the cached samples.
    public string loadReplay(string name)
    {
        var cached = GhostDataHandler2D.LoadGhost(name);
        var copy = new GhostReplayContainer2D(cached.name);
        // The first track decides for the whole ghost: without a live object and a sprite there,
        // the copy stays empty, yet it is still registered and gets an id.
        var first = cached.replayCollection.Count > 0 ? cached.replayCollection[0] : null;
        if (first?.ghostObject is { IsDestroyed: false } && first.mySprite is not null)
        {
            foreach (var track in cached.replayCollection)
            {
                // A track whose template is destroyed is left out, while one without a sprite is
                // kept with no ghost. Of three tracks with the second's template destroyed, two
                // are copied.
                if (track.ghostObject is not { IsDestroyed: false } template) continue;
                var ghost = track.mySprite is null ? null : Ghostable2D.InstantiateCopy(template);
                copy.replayCollection.Add(new GhostReplayStruct2D(track, ghost));
            }
        }
        return GhostReplayHandler2D.Add(copy);
    }

    /// <summary>
    /// An unknown id gives 0 without a warning.
    /// </summary>
    public float getReplayDuration(string id) => Find(id)?.GetDuration() ?? 0f;

    public void startReplaying(string id)
    {
        if (FindOrWarn(id) is not { } replay) return;
        var now = Time.PhysicsTime;
        foreach (var track in replay.replayCollection)
        {
            track.started = now;
            track.ActivateGhostObject(true);
        }
        replay.replay = true;
    }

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
        var now = Time.ScaledTime;
        // Moves the start forward by the length of the pause. Started at 10, paused at 14 and
        // resumed at 20, the start becomes 16, so 4 seconds have still elapsed.
        foreach (var track in replay.replayCollection) track.started += now - track.paused;
        replay.replay = true;
    }

    public void stopReplaying(string id)
    {
        if (FindOrWarn(id) is not { } replay) return;
        // Finished takes a position in the list here, where the 3D handler takes the id.
        GhostReplayHandler2D.Finished(GhostReplayHandler2D.recordedObjects.IndexOf(replay));
    }

    public void StopAllReplays()
    {
        List<string> ids;
        lock (GhostReplayHandler2D.recordedObjects)
        {
            // The ids are copied first so that the loop below does not walk the shared list while
            // stopReplaying works on it.
            ids = GhostReplayHandler2D.recordedObjects.ConvertAll(replay => replay.uniqueID);
        }
        foreach (var id in ids) stopReplaying(id);
    }

    /// <summary>
    /// True while the id is registered, so also before startReplaying and during a pause.
    /// </summary>
    public bool isReplaying(string id) => Find(id) is not null;

    /// <summary>
    /// Ids handed out earlier are unknown afterwards: commands given them only warn, and queries
    /// answer 0 or false.
    /// </summary>
    public void clearAllReplayingCache2D() => GhostReplayHandler2D.recordedObjects.Clear();

    public bool isReplayExisting(string name) => GhostDataHandler2D.CheckIfExists(name);

    public void deleteSavedReplay(string name) => GhostDataHandler2D.DeleteSavedReplay(name);

    public byte[]? shareReplay(string name) => GhostDataHandler2D.ShareReplay(name);

    public bool receiveReplay(string name, byte[]? bytes) => GhostDataHandler2D.ReceiveReplay(name, bytes);

    public static void isSaved(string name) => OnSaved?.Invoke(name);

    public static void isFinished(string id) => OnFinished?.Invoke(id);

    private static GhostReplayContainer2D? Find(string id) => GhostReplayHandler2D.recordedObjects.Find(replay => replay.uniqueID == id);

    private static GhostReplayContainer2D? FindOrWarn(string id)
    {
        var replay = Find(id);
        if (replay is null) EngineLog.Warning(id + " is not a valid ID - Aborting");
        return replay;
    }

    // The front end's first child, made when it has none; the 3D tool's front end uses it too.
    internal static SceneObject FirstChildOrNew(Transform owner)
    {
        // Whatever child comes first is taken, regardless of its name, so nothing else may be
        // placed before the ghost holder.
        if (owner.ChildCount > 0) return owner.GetChild(0).SceneObject;
        var parent = new SceneObject("Ghosts");
        parent.Transform.SetParent(owner, keepWorldPlacement: false);
        return parent;
    }

    /// <summary>
    /// These collections are static and outlive the world whose objects they refer to. Recordings
    /// not yet saved are dropped too.
    /// </summary>
    private static void ForgetEndedWorld()
    {
        GhostRecordHandler2D.trackedObjects.Clear();
        GhostReplayHandler2D.recordedObjects.Clear();
        GhostReplayHandler2D.deletePositions.Clear();
        GhostDataHandler2D.SaveCache.Clear();
        GhostDataHandler2D.CachedReplays.Clear();
        GhostDataHandler2D.ForgetReadsAhead();
        GhostObject2D.GhostObjects.Clear();
    }
}
