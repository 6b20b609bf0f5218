namespace Quillo.Engine.Audio;

// Volume groups that sources play through (Master and its children), and snapshots: named sets of
// group volumes the mixer moves to over a transition time.
public sealed class AudioMixer
{
    private readonly List<MixerGroup> groups = new();
    private readonly List<MixerSnapshot> snapshots = new();

    public AudioMixer(string name)
    {
        Name = name;
        Master = new MixerGroup("Master", this, parent: null);
        groups.Add(Master);
    }

    public string Name { get; }
    public MixerGroup Master { get; }
    public IReadOnlyList<MixerGroup> Groups => groups;
    public IReadOnlyList<MixerSnapshot> Snapshots => snapshots;

    // The snapshot last transitioned to; none until the first transition.
    public MixerSnapshot? CurrentSnapshot { get; private set; }

    public MixerGroup AddGroup(string name, MixerGroup? parent = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"mixer '{Name}' already has a group '{name}'", nameof(name));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException($"group '{parent.Name}' belongs to another mixer", nameof(parent));
        var group = new MixerGroup(name, this, parent ?? Master);
        groups.Add(group);
        return group;
    }

    public MixerGroup? FindGroup(string name) => groups.Find(group => group.Name == name);

    public MixerSnapshot AddSnapshot(string name)
    {
        if (FindSnapshot(name) is not null) throw new ArgumentException($"mixer '{Name}' already has a snapshot '{name}'", nameof(name));
        var snapshot = new MixerSnapshot(name, this);
        snapshots.Add(snapshot);
        return snapshot;
    }

    public MixerSnapshot? FindSnapshot(string name) => snapshots.Find(snapshot => snapshot.Name == name);

    // Each group the snapshot names glides from its volume now to the snapshot's, linearly, over the
    // given real seconds (0 or less: at once). Groups it does not name keep their volume.
    public void TransitionTo(MixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this) throw new ArgumentException($"snapshot '{snapshot.Name}' belongs to another mixer", nameof(snapshot));
        CurrentSnapshot = snapshot;
        var now = MixerClock.Now;
        foreach (var (group, volume) in snapshot.Volumes) group.GlideTo(volume, now, seconds);
    }
}
