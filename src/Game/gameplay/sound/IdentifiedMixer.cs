/*
 * Pairs a mixer group with a text id; PlaySoundOnEnable treats a null group like an unknown id.
 */
using Quillo.Engine.Audio;

namespace Tolvar.Services.GameTools.Sound;

[Serializable]
public sealed class IdentifiedMixer
{
    public string ID = "";
    public MixerGroup? Mixer;

    public IdentifiedMixer()
    {
    }

    public IdentifiedMixer(MixerGroup? mixer, string id)
    {
        Mixer = mixer;
        ID = id;
    }
}
