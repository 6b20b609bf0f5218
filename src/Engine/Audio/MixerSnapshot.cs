/*
 * Gathers volumes for groups of a single mixer through chainable SetVolume calls; TransitionTo
 * then passes the whole snapshot to that mixer, which does the actual change.
 */
namespace Quillo.Engine.Audio;

// A named set of group volumes of one mixer.
public sealed class MixerSnapshot
{
    private readonly List<(MixerGroup Group, float Volume)> volumes = new();

    internal MixerSnapshot(string name, AudioMixer mixer)
    {
        Name = name;
        Mixer = mixer;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }
    /// <summary>
    /// A live view: a later SetVolume shows through a list already handed out.
    /// </summary>
    public IReadOnlyList<(MixerGroup Group, float Volume)> Volumes => volumes;

    /// <summary>
    /// Setting a group again overwrites its entry in place, so a group appears once, in first-set
    /// order.
    /// </summary>
    public MixerSnapshot SetVolume(MixerGroup group, float volume)
    {
        if (group.Mixer != Mixer) throw new ArgumentException($"group '{group.Name}' belongs to another mixer", nameof(group));
        var index = volumes.FindIndex(entry => entry.Group == group);
        var entry = (group, MixerGroup.Clamp(volume));
        if (index >= 0) volumes[index] = entry;
        else volumes.Add(entry);
        return this;
    }

    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
