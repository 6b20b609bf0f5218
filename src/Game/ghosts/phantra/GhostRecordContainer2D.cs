namespace Revenbloom;

// One recording: a track per recorded object, in the order the objects were given.
public sealed class GhostRecordContainer2D
{
    public string name;
    public List<GhostRecordStruct2D> recordCollection;

    public GhostRecordContainer2D(string name, List<GhostRecordStruct2D>? recordCollection = null)
    {
        this.name = name;
        this.recordCollection = recordCollection ?? new List<GhostRecordStruct2D>();
    }
}
