/*
 * Writes a 2D recording step by step through an iterator: the first step writes the header and the
 * first track, each later step one more track, and the step after the last closes the file and
 * reports the name to Phantra2D.isSaved.
 */
using System.Collections;
using Quillo.Engine.Scene;

namespace Revenbloom;

// Hosts the writing of one ghost file spread over frames, one track a frame, and goes away after.
public sealed class GhostSaveHelper2D : Component
{
    public IEnumerator SaveGhostNonblocking(string name, GhostRecordContainer2D recording)
    {
        var path = GhostDataHandler2D.FilePath(name);
        if (path is null)
        {
            Destroy(SceneObject);
            yield break;
        }
        var writer = GhostDataHandler2D.Create(path);
        try
        {
            GhostDataHandler2D.Encode(path, writer, () => GhostFileFormat.WriteHeader(writer, recording));
            for (var i = 0; i < recording.recordCollection.Count; i++)
            {
                var track = recording.recordCollection[i];
                GhostDataHandler2D.Encode(path, writer, () => GhostFileFormat.WriteTrack(writer, track));
                // The list is read live between steps, so the recording must stay unchanged until
                // the save ends; three tracks take three yields, an empty recording none.
                yield return null;
            }
        }
        finally
        {
            // In the finally block so that an exception from a write also closes the file and
            // removes the carrier object.
            writer.Dispose();
            Destroy(SceneObject);
        }
        // Not reached after a null path or an exception, so listeners hear only of saves that ran
        // to the end.
        Phantra2D.isSaved(name);
    }
}
