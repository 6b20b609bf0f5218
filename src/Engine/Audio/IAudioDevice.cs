namespace Quillo.Engine.Audio;

// Where sound goes. The engine keeps each source's position and state itself; a device only turns
// those decisions into sound, so the silent device behaves exactly like a real one minus the noise.
public interface IAudioDevice
{
    string Name { get; }

    // One voice per audio source and clip; the device may refuse a clip it cannot play (a silent voice then).
    IAudioVoice CreateVoice(AudioClip clip);

    void Close();
}
