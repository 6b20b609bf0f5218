using System.Reflection;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Revenbloom;

// A 3D object that can be recorded: a mesh object (meshRender set), a skinned mesh with its bones
// (skinnedMeshRender and bones set), or one bone of a skinned mesh. Its id names its resources:
// the mesh or object template "Revenbloom/" + id and, for a skinned mesh, the bone template
// "Revenbloom/Bones-" + id; a bone's id is the bone's own.
public sealed class Ghostable : Component
{
    public const string ResourcesFolder = "Revenbloom/";
    public const string BonesPrefix = "Bones-";
    public const string GhostNamePrefix = "Ghost - ";
    public const string BonesHolderName = "BonesParent";
    public const string MeshHolderName = "MeshParent";

    public string id = "";
    // Kept with the object for the editor; the tool does not read it.
    public string ObjectID = "";
    // Resource paths of the object's materials, in renderer order.
    public string[] materialsPath = [];
    // Kept with the object for the editor; the tool does not read them.
    public Material[] alternativeMaterials = [];
    public Material[] placeHolderMaterials = [];
    public bool isSkinned;
    public bool trackBlendShapes;
    public bool isBone;
    public int boneCount;
    public MeshRenderer? meshRender;
    public SkinnedMeshRenderer? skinnedMeshRender;
    public Ghostable?[] bones = [];

    public Ghostable()
    {
    }

    public Ghostable(string id, string[] materialsPath, bool isSkinned)
    {
        this.id = id;
        this.materialsPath = materialsPath;
        this.isSkinned = isSkinned;
    }

    // A hidden ghost of the object of that id under the ghost parent, drawn with the materials:
    // for a skinned mesh an instance of its object template bound to a copy of its bone template
    // (held by "BonesParent"), otherwise an object showing the id's mesh (held by "MeshParent").
    public static SceneObject InstantiateSavedMesh(string id, string[] materialPaths, bool isSkinned) =>
        isSkinned ? InstantiateSkinned(id, materialPaths) : InstantiateMesh(id, materialPaths);

    // A hidden copy of a mesh ghost straight under the ghost parent, without a holder.
    public static SceneObject InstantiateCopy(SceneObject ghost)
    {
        var copy = SceneObject.Instantiate(ghost, GhostParent);
        copy.SetActive(false);
        return copy;
    }

    // Copies what other holds onto component (every writable property its type declares, then
    // every field) when both are of one type; none when they are not.
    public static T? GetCopyOf<T>(Component component, T other) where T : Component
    {
        var type = component.GetType();
        if (type != other.GetType()) return null;
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(declared))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0) continue;
            try
            {
                property.SetValue(component, property.GetValue(other));
            }
            catch (Exception exception) when (exception is TargetInvocationException or ArgumentException or MethodAccessException)
            {
                // A property that refuses the value keeps its own.
            }
        }
        foreach (var field in type.GetFields(declared)) field.SetValue(component, field.GetValue(other));
        return component as T;
    }

    // Destroys a ghost object with its holder, and for a skinned ghost the holder of its bone copy.
    public static void DestroyGhost(SceneObject ghost)
    {
        if (ghost.IsDestroyed) return;
        if (ghost.GetComponent<SkinnedMeshRenderer>()?.rootBone is { } root) DestroyHolderOf(root);
        DestroyHolderOf(ghost.Transform);
        SceneObject.Destroy(ghost);
    }

    private static void DestroyHolderOf(Transform placed)
    {
        if (placed.Parent is { Name: BonesHolderName or MeshHolderName } holder && !holder.SceneObject.IsDestroyed) SceneObject.Destroy(holder.SceneObject);
    }

    private static Transform? GhostParent => Phantra.ghostParent is { SceneObject.IsDestroyed: false } parent ? parent : null;

    private static SceneObject InstantiateSkinned(string id, string[] materialPaths)
    {
        var template = PackagedResources.Load<SceneObject>(ResourcesFolder + id);
        var boneTemplate = PackagedResources.Load<SceneObject>(ResourcesFolder + BonesPrefix + id);
        if (template is null) EngineLog.Error("Ghost template missing - eT01 : " + ResourcesFolder + id + " is no object template");
        if (boneTemplate is null) EngineLog.Error("Ghost template missing - eT02 : " + ResourcesFolder + BonesPrefix + id + " is no object template");
        var ghost = template is null ? new SceneObject() : SceneObject.Instantiate(template);
        var boneCopy = boneTemplate is null ? null : SceneObject.Instantiate(boneTemplate);
        boneCopy?.Transform.SetParent(GhostParent, keepWorldPlacement: true);
        ghost.Name = GhostNamePrefix + id;
        ghost.AddComponent<GhostObject>().Init(id);
        var ghostable = ghost.GetComponent<Ghostable>() ?? ghost.AddComponent<Ghostable>();
        // The ghost names what it was built from, so that a copy of it is built alike.
        (ghostable.id, ghostable.materialsPath, ghostable.isSkinned) = (id, materialPaths, true);
        var skinned = ghost.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        ghostable.skinnedMeshRender ??= skinned;
        if (skinned is not null && boneCopy is not null) BindBones(skinned, ghostable, boneCopy);
        if (skinned is not null) skinned.sharedMaterials = LoadMaterials(materialPaths);
        ghost.SetActive(false);
        if (boneCopy is not null) HoldBones(boneCopy);
        ghost.Transform.SetParent(GhostParent, keepWorldPlacement: true);
        return ghost;
    }

    // Binds a skinned mesh to a bone hierarchy: the bones take the slots their GhostBone positions
    // say, out of as many as the root's GhostBone size; the Ghostable gets the bones' Ghostables.
    public static void BindBones(SkinnedMeshRenderer skinned, Ghostable ghostable, SceneObject boneCopy)
    {
        skinned.rootBone = boneCopy.Transform;
        var size = Math.Max(0, boneCopy.GetComponent<GhostBone>()?.size ?? 0);
        var transforms = new Transform?[size];
        var boneGhostables = new Ghostable?[size];
        foreach (var bone in boneCopy.GetComponentsInChildren<GhostBone>(includeInactive: true))
        {
            if (bone.position >= 0 && bone.position < size) transforms[bone.position] = bone.Transform;
        }
        for (var i = 0; i < size; i++) boneGhostables[i] = transforms[i]?.SceneObject.GetComponent<Ghostable>();
        skinned.bones = transforms;
        ghostable.bones = boneGhostables;
        ghostable.boneCount = size;
    }

    private static void HoldBones(SceneObject boneCopy)
    {
        var holder = new SceneObject(BonesHolderName);
        holder.Transform.SetParent(GhostParent, keepWorldPlacement: true);
        holder.Transform.LocalScale = boneCopy.Transform.LocalScale;
        boneCopy.Transform.LocalScale = System.Numerics.Vector3.One;
        boneCopy.Transform.SetParent(holder.Transform, keepWorldPlacement: true);
    }

    private static SceneObject InstantiateMesh(string id, string[] materialPaths)
    {
        var ghost = new SceneObject(GhostNamePrefix + id);
        var ghostable = ghost.AddComponent<Ghostable>();
        ghostable.materialsPath = materialPaths;
        ghostable.id = id;
        var mesh = PackagedResources.Load<Mesh>(ResourcesFolder + id);
        if (mesh is null) EngineLog.Error("Ghost mesh missing - eM01 : " + ResourcesFolder + id + " is no mesh");
        ghost.AddComponent<GhostObject>().Init(id);
        var renderer = ghost.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = LoadMaterials(materialPaths);
        ghost.AddComponent<MeshFilter>().sharedMesh = mesh;
        ghostable.meshRender = renderer;
        ghost.SetActive(false);
        var holder = new SceneObject(MeshHolderName);
        holder.Transform.SetParent(GhostParent, keepWorldPlacement: true);
        var worldScale = ghost.Transform.LossyScale;
        ghost.Transform.LocalScale = System.Numerics.Vector3.One;
        holder.Transform.LocalScale = worldScale;
        ghost.Transform.SetParent(holder.Transform, keepWorldPlacement: true);
        return ghost;
    }

    // A path that names no material leaves its slot empty.
    private static Material?[] LoadMaterials(string[] paths)
    {
        var materials = new Material?[paths.Length];
        for (var i = 0; i < paths.Length; i++) materials[i] = PackagedResources.Load<Material>(paths[i]);
        return materials;
    }
}
