namespace Revenbloom;

// One track block of a 3D ".ghost" file as read, before any scene object is built for it.
internal sealed record GhostFileTrack3D(
    string Name,
    int SkipStep,
    GhostTrackIdentity RecordedAs,
    OrderedDictionary<float, GhostTransform> Samples);
