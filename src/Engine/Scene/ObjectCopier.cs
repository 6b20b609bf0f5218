/*
 * Copies in two steps joined by a map from originals to copies. CopyObjects first builds the whole
 * tree, detached and with nothing woken, and enters its objects and components in the map;
 * CopyFields then fills the components, with CopyValue looking references up in the map. The
 * fields must wait for the full tree, since a component may refer to one further down. The caller
 * places the copy in a scene and wakes it.
 */
using System.Collections;
using System.Reflection;
using Quillo.Engine.Content;

namespace Quillo.Engine.Scene;

// Copies an object tree for Instantiate. Stored values are copied; references into the copied tree
// point at the copies, references outside it (assets, other scene objects) are shared; plain
// [Serializable] records and collections are copied deeply.
internal static class ObjectCopier
{
    public static SceneObject CopyTree(SceneObject source) => CopyTree(source, out _);

    /// <summary>
    /// The map is handed out so that Instantiate can find the copy of the component it was given.
    /// </summary>
    public static SceneObject CopyTree(SceneObject source, out Dictionary<object, object> map)
    {
        // Keys compare by identity: two records that are equal by value are still copied as two.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObjects(source, null, map);
        // Gathered before any field is copied, as that may add records to the map, and a
        // dictionary must not grow while it is enumerated.
        var components = new List<KeyValuePair<object, object>>();
        foreach (var pair in map)
        {
            if (pair.Key is Component) components.Add(pair);
        }
        foreach (var (original, duplicate) in components) CopyFields(original, duplicate, map);
        return copy;
    }

    private static SceneObject CopyObjects(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetachedCopy(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        copy.SetActiveSelfQuietly(source.ActiveSelf);
        map[source] = copy;
        if (parent is not null) copy.Transform.SetParentQuietly(parent.Transform, keepWorldPlacement: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var duplicate = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            duplicate.SetEnabledQuietly(component.Enabled);
            copy.AttachComponentQuietly(duplicate);
            map[component] = duplicate;
        }
        foreach (var child in source.Transform.Children) CopyObjects(child.SceneObject, copy, map);
        return copy;
    }

    /// <summary>
    /// Fields that SerializedMembers does not list keep what the new object's constructor gave
    /// them.
    /// </summary>
    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in SerializedMembers.Fields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Transform transform:
                // Transforms are not in the map themselves; the copy is reached through the object
                // that owns it.
                return map.TryGetValue(transform.SceneObject, out var owner) ? ((SceneObject)owner).Transform : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IDictionary dictionary && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry entry in dictionary) copy[entry.Key] = CopyValue(entry.Value, map);
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            // Lists do not enter the map: one held by two fields becomes two lists, while a record
            // held by two fields stays one.
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            if (map.TryGetValue(value, out var already)) return already;
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            // Entered before its fields are copied: a record that refers back to itself finds this
            // copy, and the recursion ends.
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        // Assets and other shared objects stay shared.
        return value;
    }
}
