/*
 * Checks how sound files become clips. WAV data is converted to 16-bit samples on loading, while
 * an Ogg Vorbis clip only has its header and length read and holds no samples. The bytes come from
 * SoundFiles, so each case controls the exact header fields and the size of the data. The last
 * test takes the same route through the resource loader, where a broken file gives null and a
 * logged error instead of an exception.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// 8-bit samples are unsigned around 0x80, so 0xFF becomes (255 - 128) &lt;&lt; 8 = 32512 and
    /// 0x00 becomes -32768. The 24-bit row drops its lowest byte: AA 34 12 gives 0x1234. Floats are
    /// clamped to -1..1 and scaled by 32767, so 0.5 rounds to 16384 and -2 ends at -32767, not
    /// -32768.
    /// </summary>
    public static TheoryData<string, ushort, int, byte[], bool, short[]> SampleFormats => new()
    {
        // name, format tag, bits, data bytes, extensible header, expected 16-bit samples
        { "8-bit unsigned", 1, 8, [0x80, 0xFF, 0x00], false, [0, 127 << 8, -32768] },
        { "16-bit", 1, 16, [0x34, 0x12, 0x00, 0x80], false, [0x1234, -32768] },
        { "24-bit keeps the top 16 bits", 1, 24, [0xAA, 0x34, 0x12, 0x00, 0x00, 0x80], false, [0x1234, -32768] },
        { "32-bit integer", 1, 32, [0x00, 0x00, 0x34, 0x12], false, [0x1234] },
        { "32-bit float, clamped", 3, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f)], false, [16384, -32767] },
        { "extensible 16-bit", 1, 16, [0x01, 0x00], true, [1] },
    };

    [Theory]
    [MemberData(nameof(SampleFormats))]
    public void Wav_samples_of_every_supported_format_become_16_bit(string name, ushort tag, int bits, byte[] data, bool extensible, short[] expected)
    {
        var clip = AudioClip.FromWav(name, SoundFiles.Wav(tag, 1, 8000, bits, data, extensible: extensible));

        Assert.Equal(expected, clip.Samples);
        Assert.Equal(AudioClipFormat.Pcm, clip.Format);
    }

    [Fact]
    public void Wav_length_counts_frames_across_channels_and_skips_other_chunks()
    {
        // A LIST chunk of odd length (padded) sits between the format and the samples.
        var samples = new short[2 * 4410];
        var data = new byte[samples.Length * 2];
        // A marker in the first sample. Reading 7 back shows that the samples were found at the
        // right offset, past the padding byte of the odd chunk.
        data[0] = 7;
        var bytes = SoundFiles.Wav(1, 2, 44100, 16, data, extraChunk: SoundFiles.Chunk("LIST", new byte[5]));

        var clip = AudioClip.FromWav("stereo", bytes);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        // A frame is one sample for each channel: 8820 samples over 2 channels are 4410 frames,
        // and 4410 / 44100 is 0.1 seconds.
        Assert.Equal(4410, clip.Frames);
        Assert.Equal(0.1f, clip.Length, precision: 5);
        Assert.Equal(7, clip.Samples![0]);
    }

    [Fact]
    public void Wav_data_cut_short_keeps_the_whole_frames_there_and_warns()
    {
        using var log = new LogCapture();
        // A stereo 16-bit frame takes 4 bytes, so the 10 bytes present hold 2 whole frames and 2
        // bytes that are dropped. The header claims 4000.
        var bytes = SoundFiles.Wav(1, 2, 8000, 16, new byte[10], declaredDataSize: 4000);

        var clip = AudioClip.FromWav("cut", bytes);

        Assert.Equal(2, clip.Frames);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("cut short"));
    }

    /// <summary>
    /// The last column is a piece of the expected message, so a file refused for another reason
    /// fails the test. The row without a data chunk keeps 36 bytes: 12 of RIFF header and 24 of
    /// format chunk, ending just before "data". The last row declares a format chunk of 255 bytes
    /// and supplies 2.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenWavs => new()
    {
        { "not a WAV", "hello, world"u8.ToArray(), "not a WAV file" },
        { "ADPCM", SoundFiles.Wav(2, 1, 8000, 4, new byte[4]), "encoding 2 is not supported" },
        { "12-bit", SoundFiles.Wav(1, 1, 8000, 12, new byte[4]), "12-bit" },
        { "no channels", SoundFiles.Wav(1, 0, 8000, 16, new byte[4]), "0 channels" },
        { "no rate", SoundFiles.Wav(1, 1, 0, 16, new byte[4]), "sample rate of 0" },
        { "no data chunk", SoundFiles.Wav(1, 1, 8000, 16, [])[..36], "no data chunk" },
        { "format chunk larger than the file", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEfmt "u8, 0xFF, 0, 0, 0, 1, 0], "cut short" },
    };

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_files_are_refused_with_the_reason(string name, byte[] bytes, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(name, bytes));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Ogg_vorbis_clip_knows_its_length_without_decoding()
    {
        var clip = AudioClip.FromOgg("music", SoundFiles.OggVorbis(channels: 2, rate: 48000, finalGranule: 120_000));

        Assert.Equal(AudioClipFormat.OggVorbis, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        // The length comes from the granule of the last page, which counts frames: 120000 / 48000
        // is 2.5 seconds.
        Assert.Equal(2.5f, clip.Length, precision: 5);
        Assert.Null(clip.Samples);
    }

    [Theory]
    [InlineData("OpusHead", true, "does not hold a Vorbis stream")]
    [InlineData("vorbis", false, "holds no sound")]
    public void Ogg_files_that_cannot_be_played_are_refused(string codec, bool withLastPage, string reason)
    {
        // The first row has a wrong codec name in its first packet. The second names Vorbis but
        // lacks the last page, so no page carries a length.
        var bytes = SoundFiles.OggVorbis(1, 44100, 0, codec, withLastPage);

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg("bad", bytes));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Clips_load_through_resources_by_path_and_a_broken_file_gives_none()
    {
        using var packaged = new TempPackagedFolder();
        using var log = new LogCapture();
        packaged.Write("resources/Sounds/hit.wav", SoundFiles.Pcm16Wav(1, 8000, 1, 2, 3, 4));
        packaged.Write("resources/Sounds/theme.ogg", SoundFiles.OggVorbis(2, 44100, 44100));
        packaged.Write("resources/Sounds/broken.wav", "RIFF...."u8.ToArray());

        // Resource paths leave out the extension; the loader finds the .wav or .ogg file and names
        // the clip after it.
        var hit = Engine.Resources.Resources.Load<AudioClip>("Sounds/hit");
        var theme = Engine.Resources.Resources.Load<AudioClip>("Sounds/theme");
        var broken = Engine.Resources.Resources.Load<AudioClip>("Sounds/broken");

        Assert.Equal("hit", hit!.Name);
        Assert.Equal(4, hit.Frames);
        Assert.Equal(1f, theme!.Length, precision: 5);
        Assert.EndsWith("theme.ogg", theme.SourcePath);
        Assert.Null(broken);
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("Sounds/broken") && line.Contains("not a WAV file"));
    }
}
