using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.Sound;

namespace Quillo.Game.Tests.Gameplay.Sound;

// What a listener heard, in the order the sounds started: the sounds of the service and the short
// sounds objects play on their own sources. Look after every frame.
public sealed class HeardSounds
{
    private readonly HashSet<TolvarAudioSource> listed = [];
    private readonly Dictionary<OneShotVoices, int> counted = [];

    public List<string> Ids { get; } = [];

    public void Listen()
    {
        foreach (var sound in SoundManager.ActiveSounds(SoundType.FX))
        {
            if (listed.Add(sound)) Ids.Add(sound.Clip.ID);
        }
        foreach (var voices in SceneObject.FindObjectsOfType<OneShotVoices>())
        {
            var before = counted.GetValueOrDefault(voices);
            // Two short sounds started in one frame are heard as the last of them, twice.
            for (var play = before; play < voices.PlayCount; play++) Ids.Add(voices.LastPlayed!.ID);
            counted[voices] = voices.PlayCount;
        }
    }
}
