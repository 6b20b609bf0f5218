using Quillo.Engine.Scene;

namespace Revenbloom;

// Marks a bone of a skinned ghost's bone hierarchy: its slot in the skinned renderer's bone array,
// and on the hierarchy's root the number of bones.
public sealed class GhostBone : Component
{
    // Index in the skinned renderer's bones; -1 until set.
    public int position = -1;
    // On the root of the hierarchy: how many bones the skinned renderer has.
    public int size;
    // The bone's Ghostable id.
    public string id = "";
    // The id of the skinned mesh the bone belongs to.
    public string ObjectID = "";
}
