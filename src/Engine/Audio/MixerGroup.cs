namespace Quillo.Engine.Audio;

// A volume stage of a mixer. What a source hears is its own volume times its group's and every
// parent's. A snapshot's glide is worked out when the volume is read, so nothing ticks.
public sealed class MixerGroup
{
    private float volume = 1f;
    private float glideFrom;
    private float glideTo;
    private double glideStart;
    private float glideSeconds;
    private bool gliding;

    internal MixerGroup(string name, AudioMixer mixer, MixerGroup? parent)
    {
        Name = name;
        Mixer = mixer;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }
    public MixerGroup? Parent { get; }

    // This group's own volume, 0..1. Setting it ends a snapshot glide under way.
    public float Volume
    {
        get
        {
            if (!gliding) return volume;
            var progress = glideSeconds <= 0f ? 1.0 : (MixerClock.Now - glideStart) / glideSeconds;
            if (progress >= 1.0 || double.IsNaN(progress))
            {
                gliding = false;
                volume = glideTo;
                return volume;
            }
            return glideFrom + (glideTo - glideFrom) * (float)Math.Max(0.0, progress);
        }
        set
        {
            gliding = false;
            volume = Clamp(value);
        }
    }

    public float EffectiveVolume => Parent is null ? Volume : Volume * Parent.EffectiveVolume;

    public override string ToString() => Name;

    internal void GlideTo(float target, double now, float seconds)
    {
        glideFrom = Volume;
        glideTo = Clamp(target);
        glideStart = now;
        glideSeconds = float.IsNaN(seconds) ? 0f : seconds;
        gliding = true;
    }

    internal static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
