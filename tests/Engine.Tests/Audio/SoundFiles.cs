/*
 * Assembles sound files in memory for the audio tests. Wav and OggVorbis lay out whole files from
 * chunks and pages, and the number helpers write little-endian, as both formats need. Parameters
 * allow deliberately wrong files, such as a false data size, an unsupported encoding or a missing
 * last page, and nothing here checks them.
 */
using System.Buffers.Binary;

namespace Quillo.Engine.Tests.Audio;

// Builds small WAV and Ogg files byte by byte, so each test shows exactly what the file holds.
internal static class SoundFiles
{
    public static byte[] Wav(ushort tag, int channels, int rate, int bits, byte[] data, byte[]? extraChunk = null, uint? declaredDataSize = null, bool extensible = false)
    {
        var format = new List<byte>();
        // An extensible header has the marker 0xFFFE in the place of the encoding, and the real
        // tag follows in the extension.
        format.AddRange(U16(extensible ? (ushort)0xFFFE : tag));
        format.AddRange(U16((ushort)channels));
        format.AddRange(U32((uint)rate));
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        format.AddRange(U32((uint)(rate * channels * bits / 8)));
        format.AddRange(U16((ushort)(channels * bits / 8)));
        format.AddRange(U16((ushort)bits));
        if (extensible)
        {
            // The size of the extension that follows: 2 bytes of valid bits, 4 of channel mask, 2
            // of tag and 14 that complete the format identifier make 22.
            format.AddRange(U16(22));
            format.AddRange(U16((ushort)bits));
            format.AddRange(U32(0));
            format.AddRange(U16(tag));
            format.AddRange(new byte[14]);
        }
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        body.AddRange(Chunk("fmt ", format.ToArray()));
        if (extraChunk is not null) body.AddRange(extraChunk);
        body.AddRange("data"u8.ToArray());
        // A declared size replaces the true one only in this field, which is how a test makes a
        // file that looks cut short.
        body.AddRange(U32(declaredDataSize ?? (uint)data.Length));
        body.AddRange(data);
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        // Counts from "WAVE" onwards; the RIFF size leaves out its own 8 bytes of id and length.
        file.AddRange(U32((uint)body.Count));
        file.AddRange(body);
        return file.ToArray();
    }

    public static byte[] Pcm16Wav(int channels, int rate, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return Wav(1, channels, rate, 16, data);
    }

    // A chunk with its even-length padding.
    public static byte[] Chunk(string id, byte[] body)
    {
        var chunk = new List<byte>();
        chunk.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
        // The length is that of the body without padding. A body of 5 bytes declares 5 but takes 8
        // + 5 + 1 = 14 bytes in the file, and a reader has to skip the extra one.
        chunk.AddRange(U32((uint)body.Length));
        chunk.AddRange(body);
        if (body.Length % 2 == 1) chunk.Add(0);
        return chunk.ToArray();
    }

    // A first page with a Vorbis identification header, a middle page and a last page at the final granule.
    public static byte[] OggVorbis(int channels, int rate, long finalGranule, string codec = "vorbis", bool withLastPage = true)
    {
        // The leading 1 marks an identification packet, and the codec name comes right after it.
        // Another name gives a stream that is not Vorbis.
        var id = new List<byte> { 1 };
        id.AddRange(System.Text.Encoding.ASCII.GetBytes(codec));
        id.AddRange(U32(0));
        id.Add((byte)channels);
        id.AddRange(U32((uint)rate));
        id.AddRange(new byte[12]);
        id.Add(0xB8);
        id.Add(1);
        var file = new List<byte>();
        file.AddRange(Page(0, 0x02, id.ToArray()));
        // In Ogg, a granule of -1 means that no packet ends on the page, so a reader must not take
        // it for the length.
        file.AddRange(Page(-1, 0x00, new byte[40]));
        if (withLastPage) file.AddRange(Page(finalGranule, 0x04, new byte[20]));
        return file.ToArray();
    }

    /// <summary>
    /// Puts the packet on a page as a single segment, whose length is one byte. Keep packets below
    /// 255 bytes: 255 would mean that the packet goes on in another segment, and larger lengths
    /// would wrap in the cast.
    /// </summary>
    private static byte[] Page(long granule, byte type, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(type);
        var granuleBytes = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(granuleBytes, granule);
        page.AddRange(granuleBytes);
        page.AddRange(U32(0x1234));
        // The page number and the checksum are both written as zero, so these pages serve only
        // readers that compare neither.
        page.AddRange(U32(0));
        page.AddRange(U32(0));
        page.Add(1);
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    private static byte[] U16(ushort value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        return bytes;
    }

    private static byte[] U32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }
}
