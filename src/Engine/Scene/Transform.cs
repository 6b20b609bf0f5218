/*
 * Stores local position, rotation and scale, and works out world values by climbing the parent
 * chain when they are read. Each getter of a kept value sets its flag in kept; a change to a local
 * value or to the parent calls Forget, which clears the flags here and below. World setters
 * convert their input into the parent's space and store only local values. SetParent and
 * SetParentQuietly keep the Parent link, the parent's child list and the scene's root list in
 * step, so links should change only through the methods here.
 */
using System.Numerics;

namespace Quillo.Engine.Scene;

// Placement of a scene object: local values relative to the parent, world values derived on demand
// and kept until a local value of this transform or of an ancestor changes.
// Rotations follow the usual game-engine convention: Euler angles in degrees, applied Z, then X, then Y.
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Which derived world values are up to date. A value is only kept while the same value of every
    // ancestor is, so a change need not go below a transform that already has none kept.
    private Derived kept;
    /// <summary>
    /// Each of these four fields is valid only while its flag is set in kept; read them through
    /// their properties.
    /// </summary>
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Quaternion rotation;
    private Vector3 lossyScale;

    [Flags]
    private enum Derived : byte
    {
        None = 0,
        Matrix = 1,
        Inverse = 2,
        Rotation = 4,
        LossyScale = 8,
    }

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string Name => SceneObject.Name;

    public Transform Root
    {
        get
        {
            var current = this;
            while (current.Parent is not null) current = current.Parent;
            return current;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Writing the same value again returns early, so the world values of the whole branch
            // stay kept.
            if (localPosition == value) return;
            localPosition = value;
            Forget();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the current rotation can count
            // as no change.
            var normalized = Quaternion.Normalize(value);
            if (localRotation == normalized) return;
            localRotation = normalized;
            Forget();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            Forget();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set
        {
            localRotation = Rotations.FromEuler(value);
            Forget();
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((kept & Derived.Matrix) != 0) return localToWorld;
            // Vectors are multiplied from the left, so the factors apply in reading order: scale,
            // rotation, translation, then the parent's matrix. With scale 2, no rotation and
            // position (1,0,0), the local point (1,0,0) becomes (3,0,0) in the parent's space.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
            kept |= Derived.Matrix;
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if ((kept & Derived.Inverse) != 0) return worldToLocal;
            // Reading LocalToWorld marks the matrix as kept here and on every ancestor. Forget
            // relies on that, since the ancestors' own inverses need not be kept. A matrix without
            // an inverse, for example from a zero scale, gives the identity, which leaves points
            // unchanged.
            worldToLocal = Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
            kept |= Derived.Inverse;
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        // Only the parent's matrix is needed, as a transform's own rotation and scale do not move
        // its origin.
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((kept & Derived.Rotation) != 0) return rotation;
            // Concatenate applies its first argument first: the local rotation, then the parent's.
            rotation = Parent is null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
            kept |= Derived.Rotation;
            return rotation;
        }
        set
        {
            var world = Quaternion.Normalize(value);
            // Undoes the getter: world is local followed by parent, so following world with the
            // parent's inverse leaves local.
            localRotation = Parent is null ? world : Quaternion.Concatenate(world, Quaternion.Inverse(Parent.Rotation));
            Forget();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    // Scale as seen in the world, ignoring any skew a rotated parent may add.
    public Vector3 LossyScale
    {
        get
        {
            if ((kept & Derived.LossyScale) != 0) return lossyScale;
            // Multiplied per axis: (1,2,1) under a parent scale of (2,2,2) gives (2,4,2).
            lossyScale = Parent is null ? localScale : localScale * Parent.LossyScale;
            kept |= Derived.LossyScale;
            return lossyScale;
        }
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with one computed from the X axis alone; the current
        // rotation plays no part.
        set => Rotation = Rotations.FromTo(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitY, value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public int SiblingIndex
    {
        get => Parent is null ? SceneObject.RootIndex : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                SceneObject.RootIndex = value;
                return;
            }
            var siblings = Parent.children;
            siblings.Remove(this);
            // The transform is already out of the list, so Count is one less and serves as the end
            // position. With three children, int.MaxValue is clamped to 2, the last place. Order
            // does not affect world values, so nothing is forgotten.
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public Transform GetChild(int index) => children[index];

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The offset runs along world axes, because Position is a world value.
    /// </summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>
    /// The new turn is applied before the existing rotation, so it goes around the transform's own
    /// axes rather than the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(eulerDegrees), localRotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so it counts as its own child; SetParent relies on that
        // to refuse parenting an object to itself.
        for (var current = this; current is not null; current = current.Parent)
        {
            if (current == other) return true;
        }
        return false;
    }

    // Child by name or by a path of names ("Panel/Button"); inactive children are found too.
    public Transform? Find(string path)
    {
        // For "Panel/Button" the first pass steps into the child "Panel" and leaves "Button"; the
        // second finds no slash and returns that child. Each step takes the first child with the
        // name and does not go back to try a later one of the same name.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            var next = current.ChildNamed(name);
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    private Transform? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (name.SequenceEqual(child.Name)) return child;
        }
        return null;
    }

    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        // A loop in the parent chain would leave Root and the world getters without an end.
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        }
        // Read before any link changes, because these getters climb through the current Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        SceneObject.DetachFromSceneRoots();
        Parent = parent;
        // The kept values came from the old chain. Clearing them also upholds the rule Forget
        // depends on, as the new parent may have nothing kept.
        Forget();
        if (parent is null) SceneObject.AttachToSceneRoots(SceneObject.Scene);
        else
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        // Without this, the local values stay as they are and the object takes up a new place
        // relative to the new parent.
        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides the old world scale by the parent's: 4 under a parent of 2 gives a local 2.
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        // Comes last, so the links, the scene and the placement are final when a change of
        // activity is handled.
        SceneObject.HierarchyActivityMayHaveChanged(wasActive);
    }

    // Parents without waking components; the caller applies activity once the tree is complete.
    internal void SetParentQuietly(Transform parent, bool keepWorldPlacement)
    {
        // Unlike SetParent, this does not look for loops, so the caller must not pass this
        // transform or a descendant. Only position and rotation can be held; the local scale is
        // left as it is.
        var position = Position;
        var rotation = Rotation;
        Parent?.children.Remove(this);
        SceneObject.DetachFromSceneRoots();
        Parent = parent;
        Forget();
        parent.children.Add(this);
        SceneObject.MoveToScene(parent.SceneObject.Scene);
        if (!keepWorldPlacement) return;
        Position = position;
        Rotation = rotation;
    }

    // Searched from the end: an object taken down destroys its children last to first.
    internal void RemoveChildForDestroy(Transform child)
    {
        var last = children.Count - 1;
        // The last place is tried first, which makes the usual teardown order cheap. A child that
        // is not in the list gives -1 and nothing is removed.
        var at = last >= 0 && children[last] == child ? last : children.LastIndexOf(child);
        if (at >= 0) children.RemoveAt(at);
    }

    /// <summary>
    /// Clears only the upward link; the parent's list is handled by RemoveChildForDestroy.
    /// </summary>
    internal void ClearParentForDestroy()
    {
        Parent = null;
        Forget();
    }

    // Drops the derived world values here and below.
    private void Forget()
    {
        // Stopping here is correct only because every getter that keeps a value also makes each
        // ancestor keep one: nothing kept here means nothing kept below. A new derived value must
        // follow the same rule, or descendants would go on returning old results.
        if (kept == Derived.None) return;
        kept = Derived.None;
        foreach (var child in children) child.Forget();
    }

    /// <summary>
    /// A zero divisor returns the value unchanged, so no infinity or NaN from the division reaches
    /// LocalScale.
    /// </summary>
    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
