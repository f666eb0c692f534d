/*
 * Scans the given assemblies, plus its own, once at construction and files each concrete,
 * non-generic Component or Asset class under its short and its full name. Component and Asset then
 * look a name up, returning the type, or null with a problem text for the caller.
 */
using System.Reflection;

namespace Quorvath.Platform.Content;

/// <summary>Component and asset types by the short names content files use.</summary>
internal sealed class TypeRegistry
{
    private readonly Dictionary<string, List<Type>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _assets = new(StringComparer.Ordinal);

    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Append(typeof(TypeRegistry).Assembly).Distinct())
        {
            Type?[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places; hence the null test below.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !t.IsClass) continue;
                if (typeof(Component).IsAssignableFrom(t)) Add(_components, t);
                else if (typeof(Asset).IsAssignableFrom(t)) Add(_assets, t);
            }
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, Type t)
    {
        foreach (var key in new[] { t.Name, t.FullName! })
        {
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
            // A type outside any namespace has equal Name and FullName; without this test it would
            // be listed twice and Find would call it ambiguous.
            if (!list.Contains(t)) list.Add(t);
        }
    }

    public Type? Component(string name, out string? problem) => Find(_components, name, "component", out problem);
    public Type? Asset(string name, out string? problem) => Find(_assets, name, "asset type", out problem);

    private static Type? Find(Dictionary<string, List<Type>> map, string name, string what, out string? problem)
    {
        problem = null;
        if (!map.TryGetValue(name, out var list))
        {
            problem = $"unknown {what} '{name}'";
            return null;
        }
        if (list.Count > 1)
        {
            problem = $"{what} '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return null;
        }
        return list[0];
    }
}
