namespace Revenbloom;

// One replay: a track per replayed object, identified by its own id so that several copies of one
// ghost can play at once.
public sealed class GhostReplayContainer2D
{
    public string name;
    public string uniqueID = Guid.NewGuid().ToString("D");
    // Playing.
    public bool replay;
    public List<GhostReplayStruct2D> replayCollection = new();

    public GhostReplayContainer2D(string name)
    {
        this.name = name;
    }

    // A replay of a recording: each recorded object that still exists gets a hidden ghost object
    // built from its id and materials; the sample tables are shared, not copied.
    public GhostReplayContainer2D(GhostRecordContainer2D recording)
    {
        name = recording.name;
        foreach (var track in recording.recordCollection)
        {
            var tracked = track.trackedObject;
            var ghost = tracked is { IsDestroyed: false } ? Ghostable2D.InstantiateSavedSprites(tracked.id, tracked.materialsPath) : null;
            replayCollection.Add(new GhostReplayStruct2D(track.name, track.ghostMovements, ghost));
        }
    }

    public GhostReplayContainer2D(GhostReplayStruct2D track)
        : this(track.name)
    {
        replayCollection.Add(track);
    }

    public GhostReplayContainer2D(List<GhostReplayStruct2D> tracks)
        : this(tracks.Count > 0 ? tracks[0].name : "")
    {
        replayCollection.AddRange(tracks);
    }

    // The length of the first track, 0 without a track.
    public float GetDuration() => replayCollection.Count == 0 ? 0f : replayCollection[0].GetDuration();
}
