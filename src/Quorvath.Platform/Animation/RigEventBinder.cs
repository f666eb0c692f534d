using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvath.Platform.Animation;

/// <summary>
/// Finds animation-event handlers by name and compiles a call for each component type, method name and
/// argument kind once; events then call through the cached delegate.
/// </summary>
internal static class RigEventBinder
{
    private static readonly ConcurrentDictionary<(Type, string, RigEventArgument), RigHandlerCall?> Cache = new();

    /// <summary>The compiled call of <paramref name="name"/> on components of <paramref name="type"/>, or null when it has no such handler.</summary>
    public static RigHandlerCall? For(Type type, string name, RigEventArgument argument) =>
        Cache.GetOrAdd((type, name, argument), static k => Compile(k.Item1, k.Item2, k.Item3));

    /// <summary>Whether a component of <paramref name="type"/> would receive the event (content checks).</summary>
    public static bool Handles(Type type, string name, RigEventArgument argument) => FindMethod(type, name, argument) is not null;

    private static MethodInfo? FindMethod(Type type, string name, RigEventArgument argument)
    {
        MethodInfo? bare = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walk the hierarchy so private handlers of base classes are found too; the most derived wins.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { bare ??= m; if (argument == RigEventArgument.None) return m; continue; }
                if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
                if (Accepts(ps[0].ParameterType, argument)) return m;
            }
        }
        // An event with an argument still reaches a handler that takes none.
        return bare;
    }

    private static bool Accepts(Type p, RigEventArgument argument) => argument switch
    {
        RigEventArgument.Number => p == typeof(float),
        RigEventArgument.Text => p == typeof(string),
        RigEventArgument.Template => p == typeof(SceneObject) || p == typeof(SceneNode) || typeof(Component).IsAssignableFrom(p),
        RigEventArgument.Asset => typeof(Asset).IsAssignableFrom(p),
        _ => false,
    };

    private static RigHandlerCall? Compile(Type type, string name, RigEventArgument argument)
    {
        var method = FindMethod(type, name, argument);
        if (method is null) return null;
        var target = Expression.Parameter(typeof(Component), "c");
        var self = Expression.Convert(target, type);
        var ps = method.GetParameters();
        if (ps.Length == 0)
            return new RigHandlerCall.Bare(Expression.Lambda<Action<Component>>(Expression.Call(self, method), target).Compile());
        var pType = ps[0].ParameterType;
        switch (argument)
        {
            case RigEventArgument.Number:
            {
                var v = Expression.Parameter(typeof(float), "v");
                return new RigHandlerCall.Number(Expression.Lambda<Action<Component, float>>(Expression.Call(self, method, v), target, v).Compile());
            }
            case RigEventArgument.Text:
            {
                var v = Expression.Parameter(typeof(string), "v");
                return new RigHandlerCall.Text(Expression.Lambda<Action<Component, string?>>(Expression.Call(self, method, v), target, v).Compile());
            }
            default:
            {
                var v = Expression.Parameter(typeof(object), "v");
                var call = Expression.Call(self, method, Expression.Convert(v, pType));
                var compiled = Expression.Lambda<Action<Component, object?>>(call, target, v).Compile();
                return argument == RigEventArgument.Template ? new RigHandlerCall.Template(compiled, pType) : new RigHandlerCall.AssetArg(compiled, pType);
            }
        }
    }
}

/// <summary>One compiled handler call; the subclasses keep the argument unboxed.</summary>
internal abstract class RigHandlerCall
{
    public abstract void Invoke(Component target, CEvent ev);

    public sealed class Bare(Action<Component> call) : RigHandlerCall
    {
        public override void Invoke(Component target, CEvent ev) => call(target);
    }

    public sealed class Number(Action<Component, float> call) : RigHandlerCall
    {
        public override void Invoke(Component target, CEvent ev) => call(target, ev.Number);
    }

    public sealed class Text(Action<Component, string?> call) : RigHandlerCall
    {
        public override void Invoke(Component target, CEvent ev) => call(target, ev.Text);
    }

    public sealed class Template(Action<Component, object?> call, Type parameter) : RigHandlerCall
    {
        public override void Invoke(Component target, CEvent ev) => call(target, ev.TemplateAs(parameter));
    }

    public sealed class AssetArg(Action<Component, object?> call, Type parameter) : RigHandlerCall
    {
        // A handler typed for another asset kind gets nothing rather than a cast failure.
        public override void Invoke(Component target, CEvent ev) => call(target, parameter.IsInstanceOfType(ev.Asset) ? ev.Asset : null);
    }
}
