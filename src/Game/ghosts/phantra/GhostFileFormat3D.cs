namespace Revenbloom;

// The 3D ".ghost" layout, a sibling of the 2D one (same primitives, same header, same folder):
//   recording name (string), track count (int32), then per track: name (string), skip step (int32),
//   object id (string), is skinned, is bone (bools), material count (int32) and paths (strings),
//   sample count (int32) and samples. A sample is time (float32), enabled (bool), position, scale
//   and rotation (3 x float32 each), weight count (int32) and the weights (float32 each).
internal static class GhostFileFormat3D
{
    public static void WriteHeader(BinaryWriter writer, GhostRecordContainer recording)
    {
        writer.Write(recording.name);
        writer.Write(recording.recordCollection.Count);
    }

    // A track names its object from the object itself, or from what the track kept of it once it is gone.
    public static void WriteTrack(BinaryWriter writer, GhostRecordStruct track)
    {
        var identity = track.Identity ?? throw new InvalidOperationException("track '" + track.name + "' has no recorded object to name");
        writer.Write(track.name);
        writer.Write(track.skipStep);
        writer.Write(identity.ObjectId);
        writer.Write(identity.IsSkinned);
        writer.Write(identity.IsBone);
        writer.Write(identity.MaterialPaths.Length);
        foreach (var path in identity.MaterialPaths) writer.Write(path ?? "");
        writer.Write(track.ghostMovements.Count);
        foreach (var (time, sample) in track.ghostMovements) WriteSample(writer, time, sample);
    }

    // Refuses, before anything is written, a recording with a track that could only be written broken.
    public static void CheckWritable(GhostRecordContainer recording)
    {
        foreach (var track in recording.recordCollection)
        {
            if (track.Identity is null) throw new InvalidOperationException("track '" + track.name + "' of '" + recording.name + "' has no recorded object to name");
        }
    }

    public static (string Name, List<GhostFileTrack3D> Tracks) Read(BinaryReader reader)
    {
        var name = reader.ReadString();
        var count = reader.ReadInt32();
        // Nothing is sized from the file's counts: a count larger than the file runs into its end.
        var tracks = new List<GhostFileTrack3D>();
        for (var i = 0; i < count; i++) tracks.Add(ReadTrack(reader));
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (left > 0) throw new InvalidDataException(left + " bytes follow the last track");
        return (name, tracks);
    }

    private static GhostFileTrack3D ReadTrack(BinaryReader reader)
    {
        var name = reader.ReadString();
        var skipStep = reader.ReadInt32();
        var objectId = reader.ReadString();
        var isSkinned = reader.ReadBoolean();
        var isBone = reader.ReadBoolean();
        var materialCount = reader.ReadInt32();
        var materials = new List<string>();
        for (var i = 0; i < materialCount; i++) materials.Add(reader.ReadString());
        var sampleCount = reader.ReadInt32();
        var samples = new OrderedDictionary<float, GhostTransform>();
        for (var i = 0; i < sampleCount; i++)
        {
            var time = reader.ReadSingle();
            samples[time] = ReadSample(reader);
        }
        return new GhostFileTrack3D(name, skipStep, new GhostTrackIdentity(objectId, isSkinned, isBone, materials.ToArray()), samples);
    }

    private static void WriteSample(BinaryWriter writer, float time, in GhostTransform sample)
    {
        writer.Write(time);
        writer.Write(sample.isEnabled);
        GhostFileFormat.Write(writer, sample.position);
        GhostFileFormat.Write(writer, sample.scale);
        GhostFileFormat.Write(writer, sample.rotation);
        var weights = sample.shapes ?? [];
        writer.Write(weights.Length);
        foreach (var weight in weights) writer.Write(weight);
    }

    private static GhostTransform ReadSample(BinaryReader reader)
    {
        var isEnabled = reader.ReadBoolean();
        var position = GhostFileFormat.ReadVector(reader);
        var scale = GhostFileFormat.ReadVector(reader);
        var rotation = GhostFileFormat.ReadVector(reader);
        var count = reader.ReadInt32();
        // No weights reads as none, not as an empty list.
        List<float>? weights = count > 0 ? new List<float>() : null;
        for (var i = 0; i < count; i++) weights!.Add(reader.ReadSingle());
        return new GhostTransform(position, scale, rotation, isEnabled, weights?.ToArray());
    }
}
