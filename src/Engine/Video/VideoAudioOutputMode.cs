namespace Quillo.Engine.Video;

// Where a video's sound goes.
public enum VideoAudioOutputMode
{
    None,

    // Straight to the device's output, each track mutable on its own.
    Direct,
}
