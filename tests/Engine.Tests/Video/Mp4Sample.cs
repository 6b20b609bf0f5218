using System.Buffers.Binary;
using System.Text;

namespace Quillo.Engine.Tests.Video;

// The box structure of a small MP4 file, as an encoder writes it, without any picture data: a
// file-type box, a movie header with its length, and a video track of the given size and frames
// (with a sound track before it when asked).
public static class Mp4Sample
{
    public static byte[] Video(int width, int height, double seconds = 2.0, int frames = 60, bool withSoundTrackFirst = false)
    {
        var tracks = new List<byte[]>();
        if (withSoundTrackFirst) tracks.Add(Track("soun", 0, 0, 0));
        tracks.Add(Track("vide", width, height, frames));
        var movie = Box("moov", [MovieHeader(seconds), .. tracks]);
        return [.. Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\u0002\0isomiso2mp41")), .. Box("free", new byte[16]), .. movie, .. Box("mdat", new byte[64])];
    }

    public static byte[] Box(string type, params byte[][] bodies)
    {
        var body = bodies.SelectMany(part => part).ToArray();
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type, box.AsSpan(4, 4));
        body.CopyTo(box, 8);
        return box;
    }

    private static byte[] MovieHeader(double seconds)
    {
        var body = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(12), 1000);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(16), (uint)(seconds * 1000));
        return Box("mvhd", body);
    }

    private static byte[] Track(string handler, int width, int height, int frames)
    {
        var header = new byte[84];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(76), (uint)width << 16);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(80), (uint)height << 16);
        var handlerBody = new byte[24];
        Encoding.ASCII.GetBytes(handler, handlerBody.AsSpan(8, 4));
        var sizes = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(sizes.AsSpan(8), (uint)frames);
        var media = Box("mdia", Box("mdhd", new byte[24]), Box("hdlr", handlerBody), Box("minf", Box("stbl", Box("stsz", sizes))));
        return Box("trak", Box("tkhd", header), media);
    }
}
