/*
 * Read validates the first page and its Vorbis packet, takes channels and rate from fixed offsets,
 * then gives the stream's serial number to LastGranule, which scans backwards from the end for the
 * length. Each failed check throws InvalidDataException, so a value returned by Read has at least
 * one channel and a positive rate and frame count.
 */
using System.Buffers.Binary;

namespace Quillo.Engine.Audio;

// The facts of an Ogg Vorbis file read from its pages without decoding: channels and rate from the
// identification header of the first page, length from the granule position of the stream's last page.
internal readonly record struct OggVorbisInfo(int Channels, int Frequency, long Frames)
{
    private const int PageHeaderLength = 27;
    /// <summary>
    /// An Ogg page is at most 27 + 255 + 255 * 255 = 65,307 bytes, so this window reaches the start
    /// of a whole final page.
    /// </summary>
    private const int LastPageSearch = 65_536 + 27 + 255;

    public static OggVorbisInfo Read(ReadOnlySpan<byte> bytes)
    {
        if (!IsPageAt(bytes, 0)) throw new InvalidDataException("not an Ogg file (no OggS page at the start)");
        // Byte 26 counts the segment table's entries, one byte each, between header and packet:
        // with 1 entry the packet starts at 28.
        var segments = bytes[26];
        var packetStart = PageHeaderLength + segments;
        if (bytes.Length < packetStart + 30) throw new InvalidDataException("the Ogg file is cut short in its first page");
        var packet = bytes[packetStart..];
        if (packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8)) throw new InvalidDataException("the Ogg file does not hold a Vorbis stream");
        var channels = packet[11];
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        if (channels == 0) throw new InvalidDataException("the Vorbis stream declares no channels");
        if (frequency is 0 or > int.MaxValue) throw new InvalidDataException($"the Vorbis stream declares a sample rate of {frequency}");
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
        return new OggVorbisInfo(channels, (int)frequency, LastGranule(bytes, serial));
    }

    private static long LastGranule(ReadOnlySpan<byte> bytes, uint serial)
    {
        var stop = Math.Max(0, bytes.Length - LastPageSearch);
        for (var at = bytes.Length - PageHeaderLength; at >= stop; at--)
        {
            if (!IsPageAt(bytes, at)) continue;
            // Pages of other streams in the same file count their own positions, so they are
            // passed over.
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 14)..]) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]);
            // -1 marks a page on which no packet ends; look further back.
            if (granule < 0) continue;
            if (granule == 0) break;
            return granule;
        }
        throw new InvalidDataException("the Ogg file holds no sound: it may be cut short");
    }

    /// <summary>
    /// The length test comes first because it keeps the slice, and the callers' header reads,
    /// within the bytes.
    /// </summary>
    private static bool IsPageAt(ReadOnlySpan<byte> bytes, int at) =>
        at + PageHeaderLength <= bytes.Length && bytes.Slice(at, 4).SequenceEqual("OggS"u8) && bytes[at + 4] == 0;
}
