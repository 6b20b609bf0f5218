using Quillo.Engine.Audio;

namespace Tolvar.Services.GameTools.Sound;

// An engine clip under a text id, with the kind of sound it is.
[Serializable]
public sealed class IdentifiedAudioClip
{
    public string ID = "";
    public SoundType Type = SoundType.FX;
    public AudioClip? AudioClip;

    public IdentifiedAudioClip()
    {
    }

    public IdentifiedAudioClip(AudioClip? clip, string id)
        : this(clip, id, SoundType.FX)
    {
    }

    public IdentifiedAudioClip(AudioClip? clip, string id, SoundType type)
    {
        AudioClip = clip;
        ID = id;
        Type = type;
    }

    public override string ToString() => string.Join('\n', "IdentifiedAudioClip{ ", "ID : " + ID, "type : " + Type, "AudioClip" + AudioClip, "}");
}
