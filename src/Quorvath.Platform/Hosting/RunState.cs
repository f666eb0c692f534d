using System.Reflection;

namespace Quorvath.Platform;

/// <summary>
/// Marks a static method that puts its class's run state back as a fresh process has it (an open save, a
/// pending fight, a singleton's slot). <see cref="RunState.Reset"/> finds and calls every one.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetsRunStateAttribute : Attribute;

/// <summary>
/// A static field or property that rightly outlives a run (a cache of facts about types, an id counter that
/// must stay unique, the sinks the program installs), so <see cref="RunState.Reset"/> leaves it alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ProcessWideAttribute : Attribute;

/// <summary>
/// The one reset of static state between runs of the game in one process: each fight of a simulation starts
/// with it, and the tests between cases, so nothing of one leaks into the next.
/// </summary>
/// <remarks>
/// To add state, give its class a <c>[ResetsRunState] static void …()</c> that clears it; no list to edit. A
/// test walks every mutable static of the engine and the game and fails for one whose class has no such
/// method and that is not marked <see cref="ProcessWideAttribute"/>.
/// </remarks>
public static class RunState
{
    private static readonly object Gate = new();
    [ProcessWide] private static readonly Dictionary<Assembly, Action[]> Found = new();

    /// <summary>Calls every <see cref="ResetsRunStateAttribute"/> method of the engine and of the loaded assemblies built on it.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets()) reset();
    }

    /// <summary>The reset methods, engine first, then by assembly and type name (a stable order).</summary>
    public static IReadOnlyList<MethodInfo> Methods() =>
        Assemblies().SelectMany(MethodsOf).ToList();

    private static List<Action> Resets()
    {
        var all = new List<Action>();
        lock (Gate)
        {
            foreach (var assembly in Assemblies())
            {
                if (!Found.TryGetValue(assembly, out var resets))
                    Found[assembly] = resets = MethodsOf(assembly).Select(m => m.CreateDelegate<Action>()).ToArray();
                all.AddRange(resets);
            }
        }
        return all;
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        var engine = typeof(RunState).Assembly;
        var name = engine.GetName().Name;
        var built = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a != engine && !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == name))
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal);
        return [engine, .. built];
    }

    private static IEnumerable<MethodInfo> MethodsOf(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return types.OfType<Type>().OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(Statics))
            .Where(m => m.IsDefined(typeof(ResetsRunStateAttribute)) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters);
    }
}
