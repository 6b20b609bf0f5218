namespace Tolvar.Services.GameTools.Sound;

// The clips of one sound event, under the event's id; several clips are played in turn at random.
[Serializable]
public sealed class AudioClipsCategory
{
    public string ID = "";
    public List<IdentifiedAudioClip> AudioClips = new();

    public AudioClipsCategory()
    {
    }

    public AudioClipsCategory(List<IdentifiedAudioClip> clips, string id)
    {
        AudioClips = clips;
        ID = id;
    }
}
