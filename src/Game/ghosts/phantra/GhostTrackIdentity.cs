namespace Revenbloom;

// What a 3D ghost file says of a track's recorded object: its id, its two flags and its material
// paths. A track keeps these from its object (or its file) so that it can still be written once
// the object is gone.
public sealed record GhostTrackIdentity(string ObjectId, bool IsSkinned, bool IsBone, string[] MaterialPaths)
{
    public static GhostTrackIdentity Of(Ghostable tracked) => new(tracked.id ?? "", tracked.isSkinned, tracked.isBone, tracked.materialsPath ?? []);
}
