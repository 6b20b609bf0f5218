/*
 * Pairs a mixer snapshot with a text id; the parameterless constructor leaves the id empty and the
 * snapshot null.
 */
using Quillo.Engine.Audio;

namespace Tolvar.Services.GameTools.Sound;

[Serializable]
public sealed class IdentifiedSnapshot
{
    public string ID = "";
    public MixerSnapshot? Snapshot;

    public IdentifiedSnapshot()
    {
    }

    public IdentifiedSnapshot(MixerSnapshot? snapshot, string id)
    {
        Snapshot = snapshot;
        ID = id;
    }
}
