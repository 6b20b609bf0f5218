/*
 * Walks the top-level boxes of a seekable stream, skipping bodies by seeking, until it has loaded
 * the movie box into memory; everything after that is parsed from that array. ReadMovie takes the
 * length from the movie header and the size and frame count from the first usable video track,
 * descending through nested boxes with Boxes. TryReadHeader and Boxes apply the same size rules,
 * one to the stream and one to memory, so a change to one belongs in both. They differ on a bad
 * size: at the top level it fails the read, inside the movie box it quietly ends that list. A
 * failed read gives Empty and a problem text, a good one a null problem.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillo.Engine.Video;

// What the MP4 container of a video tells without decoding it: the picture size of its video track,
// its length and its number of frames. Only the box structure is read (ISO base media file format).
public sealed record Mp4Container(int Width, int Height, double LengthSeconds, long FrameCount)
{
    // The movie box holds only tables; anything larger is not a video a promotion would ship.
    public const long MaxMovieBoxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// A 32-bit big-endian size, then a four-character type. The size counts the header too.
    /// </summary>
    private const int BoxHeaderBytes = 8;

    // The container's facts, or why the stream is not a video: no file-type box, no movie box, no
    // video track or a box that runs past the end.
    public static Mp4Container Read(Stream stream, out string? problem)
    {
        problem = null;
        var sawFileType = false;
        byte[]? movie = null;
        try
        {
            // Starts at the stream's current position, which must be the start of a box. The
            // stream stays open for the caller to dispose.
            while (stream.Position < stream.Length)
            {
                if (!TryReadHeader(stream, stream.Length - stream.Position, out var type, out var bodyLength))
                {
                    problem = "a box runs past the end of the file";
                    return Empty;
                }
                if (type == "ftyp") sawFileType = true;
                if (type == "moov")
                {
                    // Checked before the allocation, because the size comes from the file.
                    if (bodyLength > MaxMovieBoxBytes)
                    {
                        problem = "its movie box is too large";
                        return Empty;
                    }
                    movie = new byte[bodyLength];
                    stream.ReadExactly(movie);
                    // Nothing after the first movie box is looked at, so a file-type box counts
                    // only if it comes earlier.
                    break;
                }
                // Cannot pass the end: TryReadHeader has already held the body to the bytes
                // remaining.
                stream.Seek(bodyLength, SeekOrigin.Current);
            }
        }
        catch (Exception exception) when (exception is IOException or EndOfStreamException)
        {
            problem = "it cannot be read (" + exception.Message + ")";
            return Empty;
        }
        if (!sawFileType)
        {
            problem = "it is not an MP4 file (no file-type box first)";
            return Empty;
        }
        if (movie is null)
        {
            problem = "it has no movie box";
            return Empty;
        }
        return ReadMovie(movie, out problem);
    }

    public static Mp4Container Read(byte[] bytes, out string? problem)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, out problem);
    }

    public bool IsVideo => Width > 0 && Height > 0;

    private static readonly Mp4Container Empty = new(0, 0, 0, 0);

    private static Mp4Container ReadMovie(byte[] movie, out string? problem)
    {
        problem = null;
        var length = 0.0;
        // A pass of its own, so the length is known even when a track precedes the movie header.
        // Without a header it stays 0.
        foreach (var (type, body) in Boxes(movie))
        {
            if (type == "mvhd") length = MovieLength(body.Span);
        }
        foreach (var (type, body) in Boxes(movie))
        {
            if (type != "trak") continue;
            var track = ReadTrack(body);
            // The pattern does not match null, so sound tracks drop out here; a video track
            // without a size is passed over for the next one.
            if (track is var (width, height, frames) && width > 0 && height > 0) return new Mp4Container(width, height, length, frames);
        }
        problem = "it has no video track";
        return Empty;
    }

    // (width, height, frames) of a video track; none for a sound or other track.
    private static (int Width, int Height, long Frames)? ReadTrack(ReadOnlyMemory<byte> track)
    {
        // Gathered first and judged after the loop, so the order of the boxes inside the track
        // does not matter.
        var isVideo = false;
        int width = 0, height = 0;
        long frames = 0;
        foreach (var (type, body) in Boxes(track))
        {
            if (type == "tkhd") (width, height) = TrackSize(body.Span);
            if (type != "mdia") continue;
            foreach (var (mediaType, media) in Boxes(body))
            {
                if (mediaType == "hdlr" && media.Length >= 12) isVideo = Encoding.ASCII.GetString(media.Span.Slice(8, 4)) == "vide";
                if (mediaType == "minf") frames = SampleCount(media);
            }
        }
        return isVideo ? (width, height, frames) : null;
    }

    private static double MovieLength(ReadOnlySpan<byte> body)
    {
        if (body.Length < 4) return 0;
        // Version 1 widens the two dates and the duration to 64 bits. The timescale thus sits at
        // byte 20 instead of 12, and 32 bytes are needed instead of 20. A timescale of 1000 with a
        // duration of 12500 gives 12.5 seconds.
        var longForm = body[0] == 1;
        var at = longForm ? 4 + 16 : 4 + 8;
        if (body.Length < at + (longForm ? 12 : 8)) return 0;
        var timescale = BinaryPrimitives.ReadUInt32BigEndian(body[at..]);
        var duration = longForm ? BinaryPrimitives.ReadUInt64BigEndian(body[(at + 4)..]) : BinaryPrimitives.ReadUInt32BigEndian(body[(at + 4)..]);
        return timescale == 0 ? 0 : (double)duration / timescale;
    }

    // The width and height close the track header, as 16.16 fixed-point numbers.
    private static (int, int) TrackSize(ReadOnlySpan<byte> body)
    {
        if (body.Length < 8) return (0, 0);
        var end = body.Length;
        // Counted from the end because the fields before them vary in width by version. The shift
        // drops the fraction: 0x07800000 becomes 1920.
        return ((int)(BinaryPrimitives.ReadUInt32BigEndian(body[(end - 8)..]) >> 16), (int)(BinaryPrimitives.ReadUInt32BigEndian(body[(end - 4)..]) >> 16));
    }

    private static long SampleCount(ReadOnlyMemory<byte> mediaInformation)
    {
        foreach (var (type, body) in Boxes(mediaInformation))
        {
            if (type != "stbl") continue;
            foreach (var (tableType, table) in Boxes(body))
            {
                // The count follows four bytes of version and flags and four of common sample
                // size. Without this table the count is 0, and VideoPlayer uses its fallback frame
                // rate.
                if (tableType == "stsz" && table.Length >= 12) return BinaryPrimitives.ReadUInt32BigEndian(table.Span[8..]);
            }
        }
        return 0;
    }

    // The boxes inside a box's body, each as (type, body); a box that runs past the end ends the list.
    private static IEnumerable<(string Type, ReadOnlyMemory<byte> Body)> Boxes(ReadOnlyMemory<byte> data)
    {
        var at = 0;
        while (at + BoxHeaderBytes <= data.Length)
        {
            var span = data.Span[at..];
            long size = BinaryPrimitives.ReadUInt32BigEndian(span);
            var type = Encoding.ASCII.GetString(span.Slice(4, 4));
            var header = BoxHeaderBytes;
            // Size 1 means a 64-bit size follows the type; size 0 means the box reaches the end of
            // the data.
            if (size == 1)
            {
                if (span.Length < 16) yield break;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(span[8..]);
                header = 16;
            }
            else if (size == 0)
            {
                size = span.Length;
            }
            // Also catches a 64-bit size that turned negative in the cast, keeps the int casts
            // below in range, and guarantees that each step moves forward. A size of 24 yields 16
            // body bytes and advances 24.
            if (size < header || size > span.Length) yield break;
            yield return (type, data.Slice(at + header, (int)size - header));
            at += (int)size;
        }
    }

    /// <summary>
    /// On success the stream stands at the first body byte. On false, header bytes may already be
    /// consumed, so the caller cannot carry on from there.
    /// </summary>
    private static bool TryReadHeader(Stream stream, long remaining, out string type, out long bodyLength)
    {
        type = "";
        bodyLength = 0;
        if (remaining < BoxHeaderBytes) return false;
        Span<byte> header = stackalloc byte[16];
        stream.ReadExactly(header[..BoxHeaderBytes]);
        long size = BinaryPrimitives.ReadUInt32BigEndian(header);
        type = Encoding.ASCII.GetString(header.Slice(4, 4));
        var headerLength = BoxHeaderBytes;
        if (size == 1)
        {
            if (remaining < 16) return false;
            stream.ReadExactly(header.Slice(8, 8));
            size = (long)BinaryPrimitives.ReadUInt64BigEndian(header[8..]);
            headerLength = 16;
        }
        else if (size == 0)
        {
            size = remaining;
        }
        if (size < headerLength || size > remaining) return false;
        bodyLength = size - headerLength;
        return true;
    }
}
