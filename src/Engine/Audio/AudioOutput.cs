using Quillo.Engine.Logging;

namespace Quillo.Engine.Audio;

// The sound output of the process, like the screen: silent until the host opens a device.
public static class AudioOutput
{
    public static IAudioDevice Device { get; private set; } = SilentAudioDevice.Instance;

    public static bool IsSilent => Device is SilentAudioDevice;

    // The host calls this once at start. A device that cannot open (null, or a failure) leaves the
    // game silent, which is said once in the log.
    public static IAudioDevice Open(Func<IAudioDevice?> open)
    {
        Close();
        IAudioDevice? device;
        try
        {
            device = open();
        }
        catch (Exception exception)
        {
            EngineLog.Warning($"no audio device ({exception.Message}): the game runs silently");
            return Device;
        }
        if (device is null)
        {
            EngineLog.Warning("no audio device: the game runs silently");
            return Device;
        }
        Device = device;
        EngineLog.Log($"audio device: {device.Name}");
        return device;
    }

    // Sources made after this stay silent; the host calls it before it ends.
    public static void Close()
    {
        if (Device is SilentAudioDevice) return;
        var closing = Device;
        Device = SilentAudioDevice.Instance;
        closing.Close();
    }
}
