namespace Quillo.Engine.Drawing;

// A number of particles emitted at once, at a playback time of the emitter.
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
