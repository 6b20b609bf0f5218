namespace Quillo.Engine.Audio;

// How a clip's sound is stored: WAV clips carry their samples, OGG clips only their facts and file.
public enum AudioClipFormat
{
    Pcm,
    OggVorbis,
}
