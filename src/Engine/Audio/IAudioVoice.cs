namespace Quillo.Engine.Audio;

// One clip ready to sound on a device, driven by its audio source.
public interface IAudioVoice : IDisposable
{
    // Starts from the beginning; devices that cannot seek ignore a later start position.
    void Play(float fromSeconds);

    void Stop();

    void Pause();

    void Resume();

    // The final volume 0..1: the source's, its mixer groups' and its mute flag together.
    void SetVolume(float volume);

    void SetPitch(float pitch);
}
