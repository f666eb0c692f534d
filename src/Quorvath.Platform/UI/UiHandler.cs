/*
 * Turns a binding authored as text and plain fields into a direct call on a live component. Invoke
 * runs it for a widget's event: Bind reuses the last resolved call while it still fits, or has
 * Resolve find the component and method by reflection, and Invoker supplies a compiled delegate.
 * The content check goes through the same Resolve by way of Check and CheckInto, so it reports the
 * problems a real call would meet, without calling the method or storing the binding. An authored
 * argument takes precedence over the event's value. Bound state belongs to each handler, while
 * compiled calls are shared in a static, concurrent table.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvath.Platform.UI;

/// <summary>
/// A handler bound in a layout file: a method of a component on a target object, with at most one authored
/// argument. For example
/// <c>onClick: { target: /Window, component: GameSettingsController, method: SetResolution, intArgument: 720 }</c>.
/// With no argument, a method that takes the event's value (a slider's float, a toggle's bool, a scroll
/// view's position) is called with it; otherwise a method without parameters. <see cref="Then"/> lists
/// handlers called after this one. The content check reports bindings that do not resolve.
/// </summary>
[Serializable]
public sealed class UiHandler
{
    /// <summary>Object that carries the component; none means the object holding the widget.</summary>
    public SceneObject? Target;
    /// <summary>Type name of the component (its own or a base class's).</summary>
    public string Component = "";
    /// <summary>
    /// Matched by exact, case-sensitive name against public instance methods, inherited ones
    /// included. Overloads may share the name; the argument on offer decides between them.
    /// </summary>
    public string Method = "";
    /// <summary>
    /// Nullable so that an authored 0 counts as an argument and differs from none given; the same
    /// holds for 0.0 and false below.
    /// </summary>
    public int? IntArgument;
    public float? FloatArgument;
    public string? StringArgument;
    public bool? BoolArgument;
    /// <summary>An object (in this file or a template by resource path); the method may take the object, its node or one of its components.</summary>
    public SceneObject? ObjectArgument;
    /// <summary>
    /// A follower without a target of its own falls back to the object holding the widget, not to
    /// this handler's Target.
    /// </summary>
    public List<UiHandler>? Then;

    // Bound at first call; copies start unbound and bind against their own (remapped) target.
    private Component? _instance;
    /// <summary>
    /// The object the binding was resolved against, after the fallback to the source's object, so a
    /// change of Target or of source shows up as a mismatch.
    /// </summary>
    private SceneObject? _boundTarget;
    private UiValueKind _boundDynamic = (UiValueKind)(-1);
    /// <summary>
    /// Null while unbound. It takes the instance as a parameter, which is why one delegate can
    /// serve many handlers.
    /// </summary>
    private Action<object, UiValue>? _call;
    /// <summary>
    /// True when the chosen method takes the event's value; false when it takes the authored
    /// argument or nothing.
    /// </summary>
    private bool _passDynamic;
    /// <summary>
    /// Never cleared, so a handler logs one binding problem in its life, even if it binds later and
    /// then fails for another reason.
    /// </summary>
    private bool _reported;

    public UiHandler() { }

    public UiHandler(SceneObject? target, string component, string method)
    {
        Target = target; Component = component; Method = method;
    }

    /// <summary>The kind of the authored argument, or None (the check reports more than one).</summary>
    public UiValueKind ArgumentKind =>
        IntArgument.HasValue ? UiValueKind.Int :
        FloatArgument.HasValue ? UiValueKind.Float :
        StringArgument is not null ? UiValueKind.String :
        BoolArgument.HasValue ? UiValueKind.Bool :
        ObjectArgument is not null ? UiValueKind.Object : UiValueKind.None;

    /// <summary>
    /// ArgumentKind stops at the first argument it finds, so this count is what lets Resolve refuse
    /// a binding that gives two.
    /// </summary>
    private int ArgumentCount =>
        (IntArgument.HasValue ? 1 : 0) + (FloatArgument.HasValue ? 1 : 0) + (StringArgument is not null ? 1 : 0) +
        (BoolArgument.HasValue ? 1 : 0) + (ObjectArgument is not null ? 1 : 0);

    /// <summary>
    /// Read at each call rather than stored at binding: changing IntArgument from 720 to 1080 takes
    /// effect at the next Invoke without a new bind.
    /// </summary>
    private UiValue AuthoredValue => ArgumentKind switch
    {
        UiValueKind.Int => UiValue.Of(IntArgument!.Value),
        UiValueKind.Float => UiValue.Of(FloatArgument!.Value),
        UiValueKind.String => UiValue.Of(StringArgument),
        UiValueKind.Bool => UiValue.Of(BoolArgument!.Value),
        UiValueKind.Object => UiValue.Of(ObjectArgument),
        _ => UiValue.None,
    };

    /// <summary>
    /// Calls the handler (and its <see cref="Then"/> list). A binding that does not resolve is logged once; an
    /// exception from the handler is reported as a fault of <paramref name="source"/> and the frame goes on.
    /// </summary>
    public void Invoke(Component source, string eventName, UiValue value = default)
    {
        if (Bind(source, value.Kind, out var problem))
        {
            try { _call!(_instance!, _passDynamic ? value : AuthoredValue); }
            catch (Exception e)
            {
                // The host takes the fault when the source has one; otherwise the log is the only
                // place left. The binding stays in place after an exception, so the next event
                // calls the method again.
                if (source.Object.Host is { } host) host.ReportFault(source, $"{eventName} {Component}.{Method}", e);
                else Log.Error($"UI: {source.Object.HierarchyPath}: {eventName}: {Component}.{Method} threw {e.GetType().Name}: {e.Message}");
            }
        }
        else if (!_reported)
        {
            _reported = true;
            Log.Error($"UI: {source.Object.HierarchyPath}: {source.GetType().Name}: {eventName}: {problem}");
        }
        // Followers run in list order even when this binding did not resolve or its method threw.
        // Each gets the event's value, not this handler's authored argument, and empty entries are
        // skipped.
        if (Then is null) return;
        for (var i = 0; i < Then.Count; i++) Then[i]?.Invoke(source, eventName, value);
    }

    /// <summary>
    /// Makes the cached call ready for this source and event kind. On false, problem holds the
    /// reason and nothing is left bound, so the next Invoke tries again.
    /// </summary>
    private bool Bind(Component source, UiValueKind dynamicKind, out string? problem)
    {
        problem = null;
        var target = Target ?? source.Object;
        // The kind is compared because it can select another overload: a call bound for a float
        // event may not suit an event without a value. Component and Method are not compared, so
        // editing them has no effect while the cached binding still fits.
        if (_call is not null && _instance is { IsDestroyed: false } && ReferenceEquals(_boundTarget, target) && _boundDynamic == dynamicKind)
            return true;
        // Cleared before resolving, so that a failure below cannot leave the former call usable.
        _call = null;
        if (target.IsDestroyed) { problem = $"the target '{target.Name}' was destroyed"; return false; }
        var r = Resolve(target, dynamicKind, out problem);
        if (r is null) return false;
        _instance = r.Value.Instance;
        _call = r.Value.Call;
        _passDynamic = r.Value.PassDynamic;
        _boundTarget = target;
        _boundDynamic = dynamicKind;
        return true;
    }

    /// <summary>Problems the content check reports for this binding, each prefixed with <paramref name="field"/>.</summary>
    public IEnumerable<string> Check(Component owner, string field, UiValueKind dynamicKind)
    {
        var problems = new List<string>();
        CheckInto(owner, field, dynamicKind, problems);
        return problems;
    }

    /// <summary>
    /// Recurses through the followers with a growing prefix: a fault in the first follower of the
    /// second follower of OnClick reads "OnClick.then[1].then[0]: ...". Every entry is visited, so
    /// one bad binding does not hide the others.
    /// </summary>
    private void CheckInto(Component owner, string field, UiValueKind dynamicKind, List<string> problems)
    {
        if (Resolve(Target ?? owner.Object, dynamicKind, out var problem) is null) problems.Add($"{field}: {problem}");
        if (Then is null) return;
        for (var i = 0; i < Then.Count; i++)
        {
            if (Then[i] is null) problems.Add($"{field}.then[{i}]: empty entry");
            else Then[i].CheckInto(owner, $"{field}.then[{i}]", dynamicKind, problems);
        }
    }

    /// <summary>
    /// Returns null with a problem text, or the instance, call and passing mode with problem null.
    /// It changes no field of the handler, which lets the check use it freely.
    /// </summary>
    private (Component Instance, Action<object, UiValue> Call, bool PassDynamic)? Resolve(SceneObject target, UiValueKind dynamicKind, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(Method)) { problem = "method: name the handler method"; return null; }
        if (string.IsNullOrWhiteSpace(Component)) { problem = $"component: name the component on '{target.Name}' that has {Method}"; return null; }
        if (ArgumentCount > 1) { problem = "give at most one of intArgument, floatArgument, stringArgument, boolArgument, objectArgument"; return null; }
        Component? instance = null;
        // The first match in component order wins when several components fit the name.
        foreach (var c in target.Components)
            if (IsNamed(c.GetType(), Component)) { instance = c; break; }
        if (instance is null)
        {
            var has = target.Components.Count == 0 ? "no components" : "only " + string.Join(", ", target.Components.Select(c => c.GetType().Name));
            problem = $"'{target.Name}' has no component {Component} (it has {has})";
            return null;
        }
        var type = instance.GetType();
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == Method && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1).ToList();
        if (methods.Count == 0)
        {
            // Suggestions for the message: up to 12 distinct names in ordinal order, without
            // property accessors or what object and the component base class declare.
            var similar = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Platform.Component) && !m.IsSpecialName && m.GetParameters().Length <= 1)
                .Select(m => m.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).Take(12);
            problem = $"{type.Name} has no public method '{Method}' with at most one parameter (it has {string.Join(", ", similar)})";
            return null;
        }
        var authored = ArgumentKind;
        MethodInfo? chosen = null;
        var passDynamic = false;
        // With an authored argument only a one-parameter method will do. Without one, a float
        // event prefers SetVolume(float) over SetVolume(), and falls back to the latter when no
        // overload takes a float.
        if (authored != UiValueKind.None)
            chosen = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && Accepts(m.GetParameters()[0].ParameterType, authored));
        else
        {
            if (dynamicKind != UiValueKind.None)
            {
                chosen = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && Accepts(m.GetParameters()[0].ParameterType, dynamicKind));
                passDynamic = chosen is not null;
            }
            chosen ??= methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        }
        if (chosen is null)
        {
            var takes = string.Join(" or ", methods.Select(Signature));
            var gives = authored != UiValueKind.None ? $"{UiValue.Describe(authored)} argument ({ArgumentFieldName(authored)})"
                : dynamicKind != UiValueKind.None ? $"no argument (the event carries {UiValue.Describe(dynamicKind)})"
                : "no argument";
            problem = $"{type.Name}.{Method} takes {takes}, but the binding gives {gives}";
            return null;
        }
        // Accepts passes any component type, so whether the object really carries that component
        // is tested here, while a clear message is still possible.
        if (authored == UiValueKind.Object && chosen.GetParameters()[0].ParameterType is var pt
            && typeof(Platform.Component).IsAssignableFrom(pt) && ObjectArgument!.GetComponent(pt) is null)
        {
            problem = $"objectArgument '{ObjectArgument.Name}' has no {pt.Name}, which {type.Name}.{Method} takes";
            return null;
        }
        return (instance, Invoker(chosen), passDynamic);
    }

    /// <summary>
    /// Walks up the base classes, so "UiSelectable" finds a UiButton. The walk stops before the
    /// common component base, whose name would match everything.
    /// </summary>
    private static bool IsNamed(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(Platform.Component); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        return false;
    }

    /// <summary>
    /// Value types must match exactly, with no widening: intArgument 720 does not fit a float
    /// parameter.
    /// </summary>
    private static bool Accepts(Type p, UiValueKind k) => k switch
    {
        UiValueKind.Int => p == typeof(int),
        UiValueKind.Float => p == typeof(float),
        UiValueKind.String => p == typeof(string),
        UiValueKind.Bool => p == typeof(bool),
        UiValueKind.Vector2 => p == typeof(System.Numerics.Vector2),
        UiValueKind.Object => p == typeof(SceneObject) || p == typeof(SceneNode) || typeof(Platform.Component).IsAssignableFrom(p),
        _ => false,
    };

    private static string ArgumentFieldName(UiValueKind k) => k switch
    {
        UiValueKind.Int => "intArgument",
        UiValueKind.Float => "floatArgument",
        UiValueKind.String => "stringArgument",
        UiValueKind.Bool => "boolArgument",
        _ => "objectArgument",
    };

    private static string Signature(MethodInfo m)
    {
        var ps = m.GetParameters();
        return ps.Length == 0 ? "no argument" : $"({Friendly(ps[0].ParameterType)})";
    }

    private static string Friendly(Type t) =>
        t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t.Name;

    // One compiled call per method, shared by every copy of every layout that binds it.
    private static readonly ConcurrentDictionary<MethodInfo, Action<object, UiValue>> Invokers = new();

    /// <summary>
    /// For SetResolution(int) the result amounts to (instance, value) =&gt;
    /// ((GameSettingsController)instance).SetResolution(value.Int). Reflection and compiling are
    /// thus paid for at binding, not at each event.
    /// </summary>
    private static Action<object, UiValue> Invoker(MethodInfo m) => Invokers.GetOrAdd(m, static m =>
    {
        var inst = Expression.Parameter(typeof(object), "instance");
        var value = Expression.Parameter(typeof(UiValue), "value");
        var target = Expression.Convert(inst, m.DeclaringType!);
        var ps = m.GetParameters();
        Expression call;
        if (ps.Length == 0) call = Expression.Call(target, m);
        else
        {
            var p = ps[0].ParameterType;
            // Must cover each type Accepts lets through; whatever is not named here is treated as
            // a component type by the last branch. NodeOf and ComponentOf are looked up as
            // non-public statics, so making them public would break the lookup.
            Expression arg =
                p == typeof(int) ? Expression.Property(value, nameof(UiValue.Int)) :
                p == typeof(float) ? Expression.Property(value, nameof(UiValue.Float)) :
                p == typeof(string) ? Expression.Property(value, nameof(UiValue.String)) :
                p == typeof(bool) ? Expression.Property(value, nameof(UiValue.Bool)) :
                p == typeof(System.Numerics.Vector2) ? Expression.Property(value, nameof(UiValue.Vector)) :
                p == typeof(SceneObject) ? Expression.Property(value, nameof(UiValue.Object)) :
                p == typeof(SceneNode) ? Expression.Call(typeof(UiValue).GetMethod(nameof(UiValue.NodeOf), BindingFlags.Static | BindingFlags.NonPublic)!, Expression.Property(value, nameof(UiValue.Object))) :
                Expression.Call(typeof(UiValue).GetMethod(nameof(UiValue.ComponentOf), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(p), Expression.Property(value, nameof(UiValue.Object)));
            call = Expression.Call(target, m, arg);
        }
        // A lambda typed as an Action may have a body with a value, so handler methods that return
        // something can be bound and their result is dropped.
        return Expression.Lambda<Action<object, UiValue>>(call, inst, value).Compile();
    });

    public override string ToString() => $"{Component}.{Method}";
}
