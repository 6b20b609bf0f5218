using System.Collections.Concurrent;
using System.Reflection;

namespace Quillo.Engine.Content;

// Finds the type a content file names: a full name ("Quillo.Game.Bumper", "Outer+Inner") or a short
// one ("Bumper"), among the loaded assemblies that can hold engine types. Found types are cached;
// misses are not, so an assembly loaded later is still searched.
internal static class ContentTypes
{
    private static readonly ConcurrentDictionary<(string Name, Type Base), Type> found = new();
    private static readonly Assembly engine = typeof(ContentTypes).Assembly;

    // The type, or null with the reason (unknown, or a short name shared by several types).
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        if (found.TryGetValue((name, baseType), out var cached)) return cached;
        var candidates = new List<Type>();
        foreach (var assembly in SearchedAssemblies())
        {
            var exact = assembly.GetType(name, throwOnError: false);
            if (exact is not null && Fits(exact, baseType)) return found[(name, baseType)] = exact;
            foreach (var type in TypesOf(assembly))
            {
                if (type.Name == name && Fits(type, baseType)) candidates.Add(type);
            }
        }
        if (candidates.Count == 1) return found[(name, baseType)] = candidates[0];
        problem = candidates.Count == 0
            ? $"no {baseType.Name} type is named '{name}'"
            : $"the type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}): use the full name";
        return null;
    }

    private static bool Fits(Type type, Type baseType) => baseType.IsAssignableFrom(type) && !type.IsGenericTypeDefinition;

    // Types that derive from engine types live in the engine or in assemblies that reference it.
    private static IEnumerable<Assembly> SearchedAssemblies()
    {
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            if (assembly == engine || assembly.GetReferencedAssemblies().Any(reference => reference.Name == engineName)) yield return assembly;
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return partial.Types.Where(type => type is not null).ToArray()!;
        }
    }
}
