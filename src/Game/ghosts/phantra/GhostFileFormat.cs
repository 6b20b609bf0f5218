using System.Numerics;
using System.Text;

namespace Revenbloom;

// The ".ghost" layout, little-endian, with no magic number, version or checksum:
//   container name (string), track count (int32), then per track: name (string), skip step (int32),
//   object id (string), material count (int32) and paths (strings), sample count (int32) and samples.
// A sample is key (float32), shown (bool), position, scale and rotation (3 x float32 each), flipX,
// flipY (bools), sprite name (string). A string is its UTF-8 byte count as an unsigned LEB128
// number, then the bytes; a bool is one byte, read as true when not 0.
internal static class GhostFileFormat
{
    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void WriteHeader(BinaryWriter writer, GhostRecordContainer2D recording)
    {
        writer.Write(recording.name);
        writer.Write(recording.recordCollection.Count);
    }

    public static void WriteTrack(BinaryWriter writer, GhostRecordStruct2D track)
    {
        var tracked = track.trackedObject;
        var materials = tracked?.materialsPath ?? [];
        writer.Write(track.name);
        writer.Write(track.skipStep);
        writer.Write(tracked?.id ?? "");
        writer.Write(materials.Length);
        foreach (var path in materials) writer.Write(path);
        writer.Write(track.ghostMovements.Count);
        foreach (var (key, sample) in track.ghostMovements) WriteSample(writer, key, sample);
    }

    public static (string Name, List<GhostFileTrack> Tracks) Read(BinaryReader reader)
    {
        var name = reader.ReadString();
        var count = reader.ReadInt32();
        // Counts come from the file: nothing is sized from them, so a count larger than the file
        // only runs the reader into its end.
        var tracks = new List<GhostFileTrack>();
        for (var i = 0; i < count; i++) tracks.Add(ReadTrack(reader));
        return (name, tracks);
    }

    private static GhostFileTrack ReadTrack(BinaryReader reader)
    {
        var name = reader.ReadString();
        var skipStep = reader.ReadInt32();
        var objectId = reader.ReadString();
        var materialCount = reader.ReadInt32();
        var materials = new List<string>();
        for (var i = 0; i < materialCount; i++) materials.Add(reader.ReadString());
        var sampleCount = reader.ReadInt32();
        var samples = new OrderedDictionary<float, GhostTransform2D>();
        for (var i = 0; i < sampleCount; i++)
        {
            var key = reader.ReadSingle();
            samples[key] = ReadSample(reader);
        }
        return new GhostFileTrack(name, skipStep, objectId, materials.ToArray(), samples);
    }

    private static void WriteSample(BinaryWriter writer, float key, in GhostTransform2D sample)
    {
        writer.Write(key);
        writer.Write(sample.isEnabled);
        Write(writer, sample.position);
        Write(writer, sample.scale);
        Write(writer, sample.rotation);
        writer.Write(sample.flipX);
        writer.Write(sample.flipY);
        writer.Write(sample.spriteName ?? "");
    }

    private static GhostTransform2D ReadSample(BinaryReader reader)
    {
        var isEnabled = reader.ReadBoolean();
        var position = ReadVector(reader);
        var scale = ReadVector(reader);
        var rotation = ReadVector(reader);
        var flipX = reader.ReadBoolean();
        var flipY = reader.ReadBoolean();
        var spriteName = reader.ReadString();
        return new GhostTransform2D(position, scale, rotation, spriteName, isEnabled, flipX, flipY);
    }

    internal static void Write(BinaryWriter writer, Vector3 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    internal static Vector3 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
