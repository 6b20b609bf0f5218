using Quillo.Engine.Resources;

namespace Quillo.Engine.Audio;

// A sound asset. A WAV clip holds its samples as interleaved 16-bit PCM; an OGG clip holds its
// length, channels and rate, and its file, which only the audio device decodes.
public sealed class AudioClip
{
    private AudioClip(string name, AudioClipFormat format, int channels, int frequency, long frames, short[]? samples, string? sourcePath)
    {
        Name = name;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        Samples = samples;
        SourcePath = sourcePath;
    }

    // Serves "resources/<path>.wav" and "resources/<path>.ogg".
    public static ResourceLoader Loader { get; } = new(typeof(AudioClip), [".wav", ".ogg"], static (file, path, _) => Load(file, LastSegment(path)));

    public string Name { get; }
    public AudioClipFormat Format { get; }
    public int Channels { get; }

    // Sample frames per second.
    public int Frequency { get; }
    public long Frames { get; }
    public float Length => Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;

    // Interleaved 16-bit samples (Frames × Channels); none for a clip the device decodes from its file.
    public short[]? Samples { get; }
    public string? SourcePath { get; }

    public static AudioClip FromPcm(string name, short[] samples, int channels, int frequency, string? sourcePath = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not fill whole frames of {channels} channels", nameof(samples));
        return new AudioClip(name, AudioClipFormat.Pcm, channels, frequency, samples.Length / channels, samples, sourcePath);
    }

    // Reads a WAV file's samples; throws InvalidDataException with the reason when it is not one we can play.
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes, string? sourcePath = null)
    {
        var wav = WavDecoder.Decode(bytes);
        return FromPcm(name, wav.Samples, wav.Channels, wav.Frequency, sourcePath);
    }

    // Reads the facts of an Ogg Vorbis file without decoding it; throws InvalidDataException when it is not one.
    public static AudioClip FromOgg(string name, ReadOnlySpan<byte> bytes, string? sourcePath = null)
    {
        var info = OggVorbisInfo.Read(bytes);
        return new AudioClip(name, AudioClipFormat.OggVorbis, info.Channels, info.Frequency, info.Frames, null, sourcePath);
    }

    // A clip from a .wav or .ogg file, chosen by the file's first bytes rather than its name.
    public static AudioClip Load(string file, string name)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.AsSpan().StartsWith("OggS"u8)) return FromOgg(name, bytes, file);
        return FromWav(name, bytes, file);
    }

    public override string ToString() => Name;

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
