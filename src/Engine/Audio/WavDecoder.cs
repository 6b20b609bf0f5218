/*
 * Decode walks the file's chunks in order, keeps what ReadFormat makes of the format chunk, and
 * returns at the first data chunk, whose bytes ReadSamples converts one by one through ToPcm16.
 * ReadFormat rejects unsupported layouts up front, and the later steps rely on that: they divide
 * by the block size and choose a conversion without checking again. Malformed input throws
 * InvalidDataException, except that sound data shorter than declared is logged and decoded as far
 * as it goes.
 */
using System.Buffers.Binary;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Audio;

// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or in the
// extensible header, turned into interleaved 16-bit samples. Every size comes from the file, so
// each is checked against the bytes really there before it is used.
internal static class WavDecoder
{
    private const ushort PcmTag = 1;
    private const ushort FloatTag = 3;
    private const ushort ExtensibleTag = 0xFFFE;
    private const int MaxChannels = 8;
    private const int MaxFrequency = 384_000;

    public readonly record struct Wav(short[] Samples, int Channels, int Frequency);

    public static Wav Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }
        Format? format = null;
        // Chunks start after the 12 bytes of "RIFF", size and "WAVE"; that overall size is not
        // consulted.
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var bodyStart = offset + 8;
            var available = bytes.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                // Passing this check also means the size fits an int, which the cast below needs.
                if (declared > available) throw new InvalidDataException("the WAV format chunk is cut short");
                format = ReadFormat(bytes.Slice(bodyStart, (int)declared));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null) throw new InvalidDataException("the WAV data chunk comes before its format chunk");
                return new Wav(ReadSamples(bytes[bodyStart..], declared, format.Value), format.Value.Channels, format.Value.Frequency);
            }
            // Chunks are padded to an even length.
            var next = bodyStart + (long)declared + (declared & 1);
            // The sum is a long because a declared size can exceed int.MaxValue; only a position
            // inside the file is cast back. A 5-byte body at 20 gives 20 + 5 + 1 = 26. Leaving the
            // loop here ends in the exception below.
            if (next > bytes.Length) break;
            offset = (int)next;
        }
        throw new InvalidDataException(format is null ? "the WAV file has no format chunk" : "the WAV file has no data chunk");
    }

    private readonly record struct Format(ushort Tag, int Channels, int Frequency, int BitsPerSample, int BlockAlign);

    private static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16) throw new InvalidDataException("the WAV format chunk is too short");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == ExtensibleTag)
        {
            // The real format tag is the first two bytes of the sub-format GUID.
            if (chunk.Length < 26) throw new InvalidDataException("the WAV extensible format chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (tag != PcmTag && tag != FloatTag) throw new InvalidDataException($"WAV encoding {tag} is not supported (only PCM and float)");
        if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"a WAV file with {channels} channels is not supported");
        if (frequency is < 1 or > MaxFrequency) throw new InvalidDataException($"a WAV sample rate of {frequency} is not supported");
        var valid = tag == FloatTag ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!valid) throw new InvalidDataException($"{bits}-bit WAV samples are not supported");
        // Makes the block size non-zero and the samples tightly packed, which ReadSamples needs
        // for its division and its indexing: 2 channels of 24 bits must give 6.
        if (blockAlign != channels * (bits / 8)) throw new InvalidDataException($"the WAV block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(tag, channels, (int)frequency, bits, blockAlign);
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> rest, uint declared, Format format)
    {
        // Starts as everything up to the end of the file, and stays so when the declared size is
        // 0, all ones or too large.
        var length = rest.Length;
        // Streaming writers leave the size at 0 or all ones; a too-large size means a cut file.
        if (declared != 0 && declared != uint.MaxValue && declared <= length) length = (int)declared;
        else if (declared != 0 && declared != uint.MaxValue) EngineLog.Warning($"the WAV data is cut short: {length} of {declared} bytes are there");
        // Whole frames only: 10 bytes of 16-bit stereo, 4 to a frame, give 2 frames and 4 samples,
        // and the last 2 bytes are dropped.
        var frames = length / format.BlockAlign;
        var samples = new short[frames * format.Channels];
        var bytesPerSample = format.BitsPerSample / 8;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = ToPcm16(rest.Slice(i * bytesPerSample, bytesPerSample), format);
        }
        return samples;
    }

    private static short ToPcm16(ReadOnlySpan<byte> sample, Format format)
    {
        if (format.Tag == FloatTag)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(sample);
            // Math.Clamp lets NaN through, so it is turned into silence before the cast.
            if (float.IsNaN(value)) return 0;
            // Full scale is symmetric: 1 becomes 32767 and -1 becomes -32767, while louder values
            // are clamped so the cast cannot overflow.
            return (short)MathF.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue);
        }
        // Wider samples keep their top 16 bits. 8-bit WAV is unsigned around 128, so 0 becomes
        // -32768, 128 becomes 0 and 255 becomes 32512. For 24 bits the lowest byte, sample[0], is
        // dropped, and the cast to short restores the sign: a top byte of 0x80 over a zero byte
        // gives -32768.
        return format.BitsPerSample switch
        {
            8 => (short)((sample[0] - 128) << 8),
            16 => BinaryPrimitives.ReadInt16LittleEndian(sample),
            24 => (short)(sample[1] | (sample[2] << 8)),
            _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(sample) >> 16),
        };
    }
}
