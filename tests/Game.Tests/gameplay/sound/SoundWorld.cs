using Quillo.Engine.Audio;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.GameTools.Sound;

namespace Quillo.Game.Tests.Gameplay.Sound;

// A fresh world with the sound service as a new start of the game finds it, the framework's
// lines shown (the service warns through them), and short silent clips to play.
public sealed class SoundWorld : IDisposable
{
    public SoundWorld()
    {
        SoundManager.ForgetState();
        World.ShowFrameworkLines();
    }

    public FoundationWorld World { get; } = new();

    // Tenths of a second of silence at 1 kHz.
    public static AudioClip Clip(string name, float seconds = 1f) => AudioClip.FromPcm(name, new short[(int)(seconds * 1000)], 1, 1000);

    public static IdentifiedAudioClip Identified(string id, SoundType type = SoundType.FX, float seconds = 1f) => new(Clip(id, seconds), id, type);

    public IEnumerable<string> Warnings => World.LogLines.Select(line => line.Message).Where(line => line.Contains(SoundManager.AUDIO_SOURCE_IS_NOT_REGISTERED) || line.Contains("INVALID"));

    public void Dispose()
    {
        World.Dispose();
        SoundManager.ForgetState();
    }
}
