namespace Revenbloom;

// One 3D recording: its tracks in order, a skinned mesh directly followed by its bones.
public sealed class GhostRecordContainer
{
    public string name;
    public List<GhostRecordStruct> recordCollection;

    public GhostRecordContainer(string name, List<GhostRecordStruct>? recordCollection = null)
    {
        this.name = name;
        this.recordCollection = recordCollection ?? new List<GhostRecordStruct>();
    }

    // Destroys the recorded objects of every track with their holders: used for the ghost objects
    // a file read builds only to rebuild its tracks.
    public void DestroyCollection()
    {
        foreach (var track in recordCollection)
        {
            if (track.trackedObject is { IsDestroyed: false } tracked) Ghostable.DestroyGhost(tracked.SceneObject);
        }
    }
}
