using System.Collections;
using Quillo.Engine.Scene;

namespace Revenbloom;

// Hosts the writing of one 3D ghost file spread over frames, one track a frame, and goes away after
// with its carrier object.
public sealed class GhostSaveHelper : Component
{
    private const int TracksPerFrame = 1;

    public IEnumerator SaveGhostNonblocking(string name, GhostRecordContainer recording)
    {
        var path = GhostDataHandler2D.FilePath(name);
        if (path is null)
        {
            Destroy(SceneObject);
            yield break;
        }
        var writer = GhostDataHandler2D.Create(path);
        var frame = 0;
        try
        {
            GhostDataHandler2D.Encode(path, writer, () => GhostFileFormat3D.WriteHeader(writer, recording));
            while (frame * TracksPerFrame < recording.recordCollection.Count)
            {
                var track = recording.recordCollection[frame * TracksPerFrame];
                GhostDataHandler2D.Encode(path, writer, () => GhostFileFormat3D.WriteTrack(writer, track));
                frame++;
                yield return null;
            }
        }
        finally
        {
            writer.Dispose();
            Destroy(SceneObject);
        }
        Phantra.isSaved(name);
    }
}
