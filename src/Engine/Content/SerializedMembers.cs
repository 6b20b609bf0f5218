using System.Collections.Concurrent;
using System.Reflection;

namespace Quillo.Engine.Content;

// The stored values of a type: public instance fields, non-public ones marked [Serialized], and the
// hidden fields behind public { get; set; } properties (content files set those properties, so copies
// must keep them), minus anything marked [NonSerialized]. Shared by Instantiate's copy and the content loader.
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static IReadOnlyList<FieldInfo> Fields(Type type) => cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Fields(type))
        {
            if (field.Name == name) return field;
        }
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            var declared = current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var field in declared)
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false) || field.IsInitOnly || field.IsLiteral) continue;
                if (field.Name.StartsWith('<'))
                {
                    if (BacksPublicProperty(current, field.Name)) fields.Add(field);
                    continue;
                }
                var isStored = field.IsPublic || field.IsDefined(typeof(SerializedAttribute), inherit: false);
                if (isStored) fields.Add(field);
            }
        }
        return fields.ToArray();
    }

    private static bool BacksPublicProperty(Type declaring, string backingFieldName)
    {
        var end = backingFieldName.IndexOf('>');
        if (end < 2 || !backingFieldName.EndsWith("k__BackingField", StringComparison.Ordinal)) return false;
        var property = declaring.GetProperty(backingFieldName[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }
}
