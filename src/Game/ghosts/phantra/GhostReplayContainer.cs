using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;

namespace Revenbloom;

// One 3D replay, identified by its own id so that several copies of one recording can play at once.
public sealed class GhostReplayContainer
{
    public string name;
    public string uniqueID = Guid.NewGuid().ToString("D");
    // Playing.
    public bool replay;
    public List<GhostReplayStruct> replayCollection = new();

    public GhostReplayContainer(string name)
    {
        this.name = name;
    }

    // A replay of a recording with hidden ghosts built from its objects: a skinned mesh's ghost
    // followed by one track per bone of that ghost that the recording has a bone track for, then
    // each mesh. A bone track drives the ghost's bone of the same id; a track without its object
    // adds nothing and leaves the others in place.
    public GhostReplayContainer(GhostRecordContainer recording)
    {
        name = recording.name;
        var tracks = recording.recordCollection;
        for (var i = 0; i < tracks.Count; i++)
        {
            var tracked = tracks[i].trackedObject;
            if (tracked is not { IsDestroyed: false } || tracked.isBone) continue;
            var track = new GhostReplayStruct(tracks[i]);
            replayCollection.Add(track);
            if (tracked.isSkinned) AddBones(track, BoneTracksAfter(tracks, i));
        }
    }

    public GhostReplayContainer(GhostReplayStruct track)
        : this(track.name)
    {
        replayCollection.Add(track);
    }

    public GhostReplayContainer(List<GhostReplayStruct> tracks)
        : this(tracks.Count > 0 ? tracks[0].name : "")
    {
        replayCollection.AddRange(tracks);
    }

    // The bones under a skinned ghost's root bone that carry a GhostBone, depth first, inactive ones included.
    public static List<GhostBone> BonesOf(SkinnedMeshRenderer? skinned) =>
        skinned?.rootBone is { SceneObject.IsDestroyed: false } root ? root.SceneObject.GetComponentsInChildren<GhostBone>(includeInactive: true) : new List<GhostBone>();

    // The bone tracks that directly follow a skinned mesh's track.
    private static List<GhostRecordStruct> BoneTracksAfter(List<GhostRecordStruct> tracks, int skinned)
    {
        var bones = new List<GhostRecordStruct>();
        for (var j = skinned + 1; j < tracks.Count && tracks[j].Identity is { IsBone: true }; j++) bones.Add(tracks[j]);
        return bones;
    }

    private void AddBones(GhostReplayStruct skinnedTrack, List<GhostRecordStruct> boneTracks)
    {
        foreach (var bone in BonesOf(skinnedTrack.mySkinned))
        {
            var index = boneTracks.FindIndex(track => track.Identity?.ObjectId == bone.id);
            if (index < 0) continue;
            var track = new GhostReplayStruct(boneTracks[index]);
            track.SetGhostObject(bone.SceneObject);
            replayCollection.Add(track);
            boneTracks.RemoveAt(index);
        }
    }

    // A new instance with its own ghosts and its own copies of the samples: a new skinned ghost
    // whose bones take the tracks of the bones of the same id, and a copy of each mesh ghost.
    public GhostReplayContainer CopyForPlaying()
    {
        var copy = new GhostReplayContainer(name);
        for (var i = 0; i < replayCollection.Count; i++)
        {
            var track = replayCollection[i];
            if (track.ghostObject is not { IsDestroyed: false } ghost) continue;
            if (track.mySkinned is not null && ghost.GetComponent<Ghostable>() is { } source)
            {
                var built = Ghostable.InstantiateSavedMesh(source.id, source.materialsPath, source.isSkinned);
                var skinnedCopy = new GhostReplayStruct(track, built);
                copy.replayCollection.Add(skinnedCopy);
                CopyBones(track, skinnedCopy, i, copy);
            }
            else if (track.myMesh is not null)
            {
                copy.replayCollection.Add(new GhostReplayStruct(track, Ghostable.InstantiateCopy(ghost)));
            }
        }
        return copy;
    }

    // The tracks after a skinned one that drive its bones, each copied onto the new ghost's bone of that id.
    private void CopyBones(GhostReplayStruct cached, GhostReplayStruct built, int skinnedIndex, GhostReplayContainer copy)
    {
        var root = cached.mySkinned?.rootBone;
        var newBones = BonesOf(built.mySkinned);
        for (var j = skinnedIndex + 1; j < replayCollection.Count; j++)
        {
            var boneTrack = replayCollection[j];
            if (root is null || boneTrack.ghostObject is not { IsDestroyed: false } bone || !bone.Transform.IsChildOf(root)) break;
            var id = bone.GetComponent<GhostBone>()?.id;
            var match = newBones.Find(candidate => candidate.id == id);
            if (match is not null) copy.replayCollection.Add(new GhostReplayStruct(boneTrack, match.SceneObject));
        }
    }
}
