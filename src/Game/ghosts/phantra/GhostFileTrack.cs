namespace Revenbloom;

// One track block of a ".ghost" file as read, before any scene object is built for it.
internal sealed record GhostFileTrack(
    string Name,
    int SkipStep,
    string ObjectId,
    string[] MaterialPaths,
    OrderedDictionary<float, GhostTransform2D> Samples);
