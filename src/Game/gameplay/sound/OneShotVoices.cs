using Quillo.Engine.Audio;
using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.Sound;

// The engine sources on which the scene's short sounds play again and again: a source whose clip
// has ended plays it again, and one more is added only for a clip that none of the silent ones
// holds, so sounds played over and over make nothing new. They live beside the scene's sound
// catalogue, so a sound goes on after the object that started it is switched off or destroyed,
// and they follow the sound service's mute state of their kind while they sound.
public sealed class OneShotVoices : Component
{
    public const int MaxSources = 16;

    private readonly List<AudioSource> sources = new();
    private readonly List<SoundType> kinds = new();

    public int SourceCount => sources.Count;

    // How many sounds it has started, and the clip of the last one.
    public int PlayCount { get; private set; }
    public IdentifiedAudioClip? LastPlayed { get; private set; }

    // The short sounds' sources of the catalogue's object, made there on first use.
    public static OneShotVoices Of(SoundManagerComponent catalogue) =>
        catalogue.GetComponent<OneShotVoices>() ?? catalogue.SceneObject.AddComponent<OneShotVoices>();

    public AudioSource Play(IdentifiedAudioClip clip, MixerGroup? group)
    {
        var index = FreeSource(clip.AudioClip);
        var source = sources[index];
        kinds[index] = clip.Type;
        source.Clip = clip.AudioClip;
        source.outputGroup = group;
        source.mute = IsMuted(clip.Type);
        source.Play();
        PlayCount++;
        LastPlayed = clip;
        return source;
    }

    // A silent source for each short clip of the categories that none holds yet, up to MaxSources:
    // each clip's first play then finds the source it would have been given made.
    public void MakeSources(List<AudioClipsCategory> categories)
    {
        foreach (var category in categories)
        {
            foreach (var clip in category.AudioClips)
            {
                if (clip.Type == SoundType.Music || clip.AudioClip is null || Holds(clip.AudioClip)) continue;
                if (sources.Count >= MaxSources) return;
                var source = AddComponent<AudioSource>();
                source.Clip = clip.AudioClip;
                sources.Add(source);
                kinds.Add(clip.Type);
            }
        }
    }

    private bool Holds(AudioClip clip)
    {
        foreach (var source in sources)
        {
            if (source.Clip == clip) return true;
        }
        return false;
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying) sources[i].mute = IsMuted(kinds[i]);
        }
    }

    private static bool IsMuted(SoundType type) => type == SoundType.Music ? SoundManager.IsMusicMuted : SoundManager.IsFXMuted;

    // A silent source that last played this clip keeps its voice; a new source is added for a clip
    // none of them holds, as changing a source's clip makes it a new voice, until there are
    // MaxSources of them: then any silent one is taken.
    private int FreeSource(AudioClip? clip)
    {
        var silent = -1;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsPlaying || sources[i].IsPaused) continue;
            if (sources[i].Clip == clip) return i;
            if (silent < 0) silent = i;
        }
        if (silent >= 0 && sources.Count >= MaxSources) return silent;
        sources.Add(AddComponent<AudioSource>());
        kinds.Add(SoundType.FX);
        return sources.Count - 1;
    }
}
