/*
 * Saves a node tree to a stream, file or Base64 text and loads it back. The file and Base64
 * methods only wrap the stream ones. Saving starts at the root's virtual Serialize, and loading
 * runs the recursive Deserialize, which must read fields in exactly the order the nodes write
 * them. The compressed variants throw NotSupportedException.
 */
using System.Text;

namespace Tolvar.Tools.Json;

// The binary save and load form (tag byte, little-endian counts and numbers, length-prefixed
// UTF-8 text). Nothing in the game calls it; it is kept for tools.
public abstract partial class JSONNode
{
    private const string NoCompression = "The compressed JSON functions are not available in this build.";

    /// <summary>
    /// A root without a binary form, such as a placeholder, writes no bytes, and loading that
    /// result fails at the first read.
    /// </summary>
    public void SaveToStream(Stream aData)
    {
        // The stream belongs to the caller and stays open, so several documents can follow one
        // another in it.
        using var writer = new BinaryWriter(aData, Encoding.UTF8, leaveOpen: true);
        Serialize(writer);
        writer.Flush();
    }

    public void SaveToFile(string aFileName)
    {
        var folder = Path.GetDirectoryName(aFileName);
        // A bare file name has an empty folder part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // An existing file is emptied first, so a failure while saving loses its old content.
        using var file = File.Create(aFileName);
        SaveToStream(file);
    }

    public string SaveToBase64()
    {
        using var stream = new MemoryStream();
        SaveToStream(stream);
        return Convert.ToBase64String(stream.ToArray());
    }

    public void SaveToCompressedStream(Stream aData) => throw new NotSupportedException(NoCompression);

    public void SaveToCompressedFile(string aFileName) => throw new NotSupportedException(NoCompression);

    public string SaveToCompressedBase64() => throw new NotSupportedException(NoCompression);

    public static JSONNode? LoadFromStream(Stream aData)
    {
        using var reader = new BinaryReader(aData, Encoding.UTF8, leaveOpen: true);
        return Deserialize(reader, 1);
    }

    public static JSONNode? LoadFromFile(string aFileName)
    {
        using var file = File.OpenRead(aFileName);
        return LoadFromStream(file);
    }

    public static JSONNode? LoadFromBase64(string aBase64)
    {
        // Text that is not valid Base64 throws FormatException here, before any node is read.
        using var stream = new MemoryStream(Convert.FromBase64String(aBase64));
        return LoadFromStream(stream);
    }

    public static JSONNode? LoadFromCompressedStream(Stream aData) => throw new NotSupportedException(NoCompression);

    public static JSONNode? LoadFromCompressedFile(string aFileName) => throw new NotSupportedException(NoCompression);

    public static JSONNode? LoadFromCompressedBase64(string aBase64) => throw new NotSupportedException(NoCompression);

    // Depth counts the containers open around the node being read, as the writers count them.
    private static JSONNode? Deserialize(BinaryReader aReader, int depth)
    {
        var tag = (JSONNODE_TYPE)aReader.ReadByte();
        // Only containers are limited: an array at depth 512 loads, and so do plain values inside
        // it, but a further container at 513 is refused.
        if (tag is JSONNODE_TYPE.Array or JSONNODE_TYPE.Object && depth > MaxDepth)
        {
            throw new InvalidDataException("Error deserializing JSON: nested deeper than " + MaxDepth + " levels.");
        }
        switch (tag)
        {
            case JSONNODE_TYPE.Array:
                var array = new JSONArray();
                // The count is read once, before the elements. A null element is consumed but
                // dropped by Add, so the array can end up shorter than the count.
                for (int i = 0, count = aReader.ReadInt32(); i < count; i++) array.Add(Deserialize(aReader, depth + 1));
                return array;
            case JSONNODE_TYPE.Object:
                var obj = new JSONObject();
                // Arguments are evaluated left to right, so the key is read before its value, as
                // the format needs.
                for (int i = 0, count = aReader.ReadInt32(); i < count; i++) obj.Add(aReader.ReadString(), Deserialize(aReader, depth + 1));
                return obj;
            case JSONNODE_TYPE.String: return new JSONString(aReader.ReadString());
            case JSONNODE_TYPE.Number: return new JSONNumber(aReader.ReadDouble());
            // Null comes back as a null reference, not as a node.
            case JSONNODE_TYPE.NullValue: return null;
            case JSONNODE_TYPE.Boolean: return new JSONBool(aReader.ReadBoolean());
            // Also reached by the tags None and Binary, which have no binary form, and by 0, so
            // zeroed data fails at once.
            default: throw new InvalidDataException("Error deserializing JSON. Unknown tag: " + tag);
        }
    }
}
