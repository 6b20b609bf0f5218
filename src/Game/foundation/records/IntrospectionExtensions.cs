/*
 * Finds types by name and reads or writes members of objects by name through reflection.
 * GetTypeFromString serves ClassFieldsData, which stores its type as text, while GetAllFields and
 * GetAllProperties go the other way and turn an object's members into ClassFieldsData entries. The
 * single-member helpers search with GetField or GetProperty, which climb the base types. The only
 * shared state is typeCache, which must be used under its own lock.
 */
using System.Reflection;

namespace Tolvar.Tools.Records;

// Reflection helpers. Type lookups by name are cached, misses included, under one lock.
public static class IntrospectionExtensions
{
    /// <summary>
    /// DeclaredOnly limits each lookup to one level of the hierarchy; the climb in GetField and
    /// GetProperty supplies the rest, including private members of base types, which a lookup on
    /// the derived type would not return.
    /// </summary>
    private const BindingFlags OwnMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    internal static readonly Dictionary<string, Type?> typeCache = new();

    public static Type? GetTypeFromString(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        lock (typeCache)
        {
            // A stored null also counts as found, so an unknown name is not searched for again.
            if (typeCache.TryGetValue(typeName, out var cached)) return cached;
            // The search goes from narrow to wide: this assembly, then the runtime's own lookup,
            // which also understands assembly-qualified names, then each loaded assembly. The
            // first match wins when several assemblies declare the same full name.
            var found = typeof(IntrospectionExtensions).Assembly.GetType(typeName) ?? Type.GetType(typeName) ?? FindInLoadedModules(typeName);
            typeCache[typeName] = found;
            return found;
        }
    }

    public static List<ClassFieldsData> GetPublicFields(object? obj, params string[] exclude) =>
        GetAllFields(obj, BindingFlags.Instance | BindingFlags.Public, exclude);

    public static List<ClassFieldsData> GetPublicProperties(object? obj, params string[] exclude) =>
        GetAllProperties(obj, BindingFlags.Instance | BindingFlags.Public, exclude);

    public static List<ClassFieldsData> GetAllFields(object? obj, BindingFlags flags, params string[] exclude)
    {
        var fields = new List<ClassFieldsData>();
        if (obj is null) return fields;
        foreach (var field in obj.GetType().GetFields(flags))
        {
            // The declared type is recorded, not the value's own: an object field holding 5 is
            // kept as System.Object. Exclusion compares names case-sensitively.
            if (!exclude.Contains(field.Name)) fields.Add(new ClassFieldsData(field.Name, field.GetValue(obj), field.FieldType));
        }
        return fields;
    }

    // Indexers have no single value and are passed over.
    public static List<ClassFieldsData> GetAllProperties(object? obj, BindingFlags flags, params string[] exclude)
    {
        var properties = new List<ClassFieldsData>();
        if (obj is null) return properties;
        foreach (var property in obj.GetType().GetProperties(flags))
        {
            if (exclude.Contains(property.Name) || !property.CanRead || property.GetIndexParameters().Length > 0) continue;
            // This runs the property's getter, so its side effects happen, and an exception in it
            // comes out wrapped in a TargetInvocationException.
            properties.Add(new ClassFieldsData(property.Name, property.GetValue(obj), property.PropertyType));
        }
        return properties;
    }

    // The member on the object's type or, failing that, on its base types, nearest first.
    public static FieldInfo? GetField(object obj, string name, BindingFlags flags)
    {
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, flags);
            if (field is not null) return field;
        }
        return null;
    }

    public static PropertyInfo? GetProperty(object obj, string name, BindingFlags flags)
    {
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            var property = type.GetProperty(name, flags);
            if (property is not null) return property;
        }
        return null;
    }

    /// <summary>
    /// A missing field and a null value both give default, so the caller cannot tell them apart; a
    /// value of another type throws InvalidCastException, for instance a boxed int read as long.
    /// </summary>
    public static T? GetFieldValue<T>(object obj, string name) =>
        GetField(obj, name, OwnMembers)?.GetValue(obj) is { } value ? (T)value : default;

    public static T? GetPropertyValue<T>(object obj, string name) =>
        GetProperty(obj, name, OwnMembers)?.GetValue(obj) is { } value ? (T)value : default;

    /// <summary>
    /// Nothing happens when no type in the hierarchy declares the name.
    /// </summary>
    public static void SetFieldValue<T>(object obj, string name, T value) => GetField(obj, name, OwnMembers)?.SetValue(obj, value);

    public static void SetPropertyValue<T>(object obj, string name, T value) => GetProperty(obj, name, OwnMembers)?.SetValue(obj, value);

    private static Type? FindInLoadedModules(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(typeName);
            if (type is not null) return type;
        }
        return null;
    }
}
