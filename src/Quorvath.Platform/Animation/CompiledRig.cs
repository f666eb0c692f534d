/*
 * Turns a RigController, which refers to things by name, into arrays where parameters, states and
 * event handlers are found by position. Build makes three passes that rely on one another:
 * parameters, then states with their events, which look up speed parameters, then transitions,
 * which look up both. Problems runs the same Build with a list that collects messages, so the
 * content check and the run-time tables follow one set of rules. The indices held in CState,
 * CTransition, CCondition and CEvent only make sense against the CompiledRig they were built with.
 */
using System.Globalization;

namespace Quorvath.Platform.Animation;

/// <summary>What kind of argument an animation event passes to its handler.</summary>
public enum RigEventArgument { None, Number, Text, Template, Asset }

/// <summary>
/// A controller turned into index tables, so a rig's frame does no name lookups. Building is lenient: broken
/// entries are skipped (the content check lists them through <see cref="RigController.Validate"/>).
/// </summary>
internal sealed class CompiledRig
{
    public RigController Source = null!;
    /// <summary>
    /// Maps a parameter name, matched by exact case, to its slot in ParameterNames, ParameterKinds
    /// and the three default arrays.
    /// </summary>
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// These five arrays run in parallel and have equal length. Only the default array that matches
    /// a parameter's kind carries its value; the other two hold false or 0 in that slot.
    /// </summary>
    public string[] ParameterNames = [];
    public RigParameterKind[] ParameterKinds = [];
    public bool[] DefaultBools = [];
    public int[] DefaultInts = [];
    public float[] DefaultFloats = [];
    public CState[] States = [];
    public CTransition[] AnyTransitions = [];
    /// <summary>
    /// Index into States. It is 0 even when States is empty, so check the length before using it.
    /// </summary>
    public int Entry;
    /// <summary>
    /// Distinct pairs of handler name and argument kind, gathered over all the states;
    /// CEvent.Handler indexes this array.
    /// </summary>
    public (string Name, RigEventArgument Argument)[] Handlers = [];

    // Run-time problems are logged once per controller and name, not every frame.
    public readonly HashSet<string> ReportedParameters = new(StringComparer.Ordinal);
    public readonly HashSet<string> ReportedStates = new(StringComparer.Ordinal);
    public readonly HashSet<int> ReportedHandlers = new();

    public string DisplayName => string.IsNullOrEmpty(Source.Path) ? "(unnamed rig controller)" : Source.Path;

    /// <summary>
    /// Compiles the whole controller and throws the rig away, keeping the messages. A rule added to
    /// Build therefore shows up here without further work.
    /// </summary>
    public static IEnumerable<string> Problems(RigController controller)
    {
        var problems = new List<string>();
        Build(controller, problems);
        return problems;
    }

    /// <summary>
    /// Without a problems list the same entries are skipped or given fallbacks, only silently. Null
    /// lists and null entries are accepted, but the controller itself must not be null.
    /// </summary>
    public static CompiledRig Build(RigController c, List<string>? problems = null)
    {
        // Only the Add is skipped when there is no list; the caller has already formatted the text
        // by then.
        void Problem(string text) => problems?.Add(text);
        var rig = new CompiledRig { Source = c };

        // A list written as "~" in content arrives as null; it means "none".
        var parameterList = c.Parameters ?? [];
        var stateList = c.States ?? [];
        var transitionList = c.Transitions ?? [];
        var pCount = parameterList.Count;
        var names = new List<string>(pCount);
        var kinds = new List<RigParameterKind>(pCount);
        var bools = new List<bool>(pCount);
        var ints = new List<int>(pCount);
        var floats = new List<float>(pCount);
        for (var i = 0; i < pCount; i++)
        {
            var p = parameterList[i];
            if (p is null) continue;
            if (string.IsNullOrEmpty(p.Name)) { Problem($"parameter {i + 1} has no name"); continue; }
            // The first declaration wins. Later ones are skipped, so the index stays one to one
            // with the arrays.
            if (rig.ParameterIndex.ContainsKey(p.Name)) { Problem($"parameter '{p.Name}' is declared twice"); continue; }
            bool b = false; int n = 0; float f = 0;
            var d = (p.Default ?? "").Trim();
            // An empty default is valid for each kind and leaves false or 0. Numbers are parsed
            // with the invariant culture, so "1.5" reads the same whatever the machine's locale.
            var ok = p.Kind switch
            {
                RigParameterKind.Trigger => d.Length == 0,
                RigParameterKind.Bool => d.Length == 0 || bool.TryParse(d, out b),
                RigParameterKind.Int => d.Length == 0 || int.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out n),
                _ => d.Length == 0 || float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f),
            };
            // A bad default is reported but the parameter is still declared, so conditions that
            // name it go on compiling.
            if (!ok)
                Problem(p.Kind == RigParameterKind.Trigger
                    ? $"parameter '{p.Name}': a trigger has no default"
                    : $"parameter '{p.Name}': default '{d}' is not {AnimationRig.KindName(p.Kind)}");
            // The slot is the count of accepted parameters, not i, so skipped entries leave no
            // gap. With three parameters of which the second is nameless, the message says
            // "parameter 2" and the third gets slot 1.
            rig.ParameterIndex[p.Name] = names.Count;
            names.Add(p.Name); kinds.Add(p.Kind); bools.Add(b); ints.Add(n); floats.Add(f);
        }
        rig.ParameterNames = names.ToArray();
        rig.ParameterKinds = kinds.ToArray();
        rig.DefaultBools = bools.ToArray();
        rig.DefaultInts = ints.ToArray();
        rig.DefaultFloats = floats.ToArray();

        var handlers = new List<(string, RigEventArgument)>();
        var states = new List<CState>();
        for (var i = 0; i < stateList.Count; i++)
        {
            var s = stateList[i];
            if (s is null) continue;
            if (string.IsNullOrEmpty(s.Name)) { Problem($"state {i + 1} has no name"); continue; }
            // A state with this name could not be told apart from the any-state marker that
            // transitions use in 'from'.
            if (s.Name == RigController.AnyState) { Problem($"state '{s.Name}': the name is reserved for any-state transitions"); continue; }
            if (rig.StateIndex.ContainsKey(s.Name)) { Problem($"state '{s.Name}' is declared twice"); continue; }
            var where = $"state '{s.Name}'";
            // The state's own length wins when positive; otherwise the clip's is used, and with
            // neither the result is 0 and falls to the check below.
            var length = s.Length > 0 ? s.Length : s.Clip?.Length ?? 0;
            // Written as a negated comparison so that NaN fails too. The fallback of 1 second
            // keeps the state, and with it the transitions that name it.
            if (!(length > 0))
            {
                Problem($"{where}: needs a length in seconds (or a clip that has one)");
                length = 1;
            }
            var speed = s.Speed;
            // Zero is a valid speed. Negative, NaN and infinite values are replaced by 1.
            if (!(speed >= 0) || !float.IsFinite(speed)) { Problem($"{where}: speed must be 0 or more"); speed = 1; }
            // -1 marks a state that names no speed parameter; one that turns out not to be a float
            // is put back to -1.
            var speedParam = -1;
            if (!string.IsNullOrEmpty(s.SpeedParameter))
            {
                if (!rig.ParameterIndex.TryGetValue(s.SpeedParameter, out speedParam)) Problem($"{where}: speed parameter '{s.SpeedParameter}' is not a parameter of this rig");
                else if (rig.ParameterKinds[speedParam] != RigParameterKind.Float) { Problem($"{where}: speed parameter '{s.SpeedParameter}' is not a float"); speedParam = -1; }
            }
            var events = new List<CEvent>();
            var eventList = s.Events ?? [];
            for (var e = 0; e < eventList.Count; e++)
            {
                var ev = eventList[e];
                if (ev is null) continue;
                var ewhere = $"{where}: event {e + 1}";
                // A faulty event is dropped alone; the state and its other events stay.
                if (string.IsNullOrWhiteSpace(ev.Call)) { Problem($"{ewhere}: names no handler ('call')"); continue; }
                if (!(ev.At >= 0 && ev.At <= 1)) { Problem($"{ewhere} ({ev.Call}): 'at' must be a normalized time from 0 to 1"); continue; }
                // Counts what is present, not what is non-zero: a number of 0 or an empty text is
                // still an argument, so number 0 together with a text makes 2 and is refused.
                var given = (ev.Number.HasValue ? 1 : 0) + (ev.Text is not null ? 1 : 0) + (ev.Template is not null ? 1 : 0) + (ev.Asset is not null ? 1 : 0);
                if (given > 1) { Problem($"{ewhere} ({ev.Call}): give at most one of number, text, template, asset"); continue; }
                var arg = ev.Number.HasValue ? RigEventArgument.Number
                    : ev.Text is not null ? RigEventArgument.Text
                    : ev.Template is not null ? RigEventArgument.Template
                    : ev.Asset is not null ? RigEventArgument.Asset
                    : RigEventArgument.None;
                // The argument kind is part of the key. "Hit" called once with a number and once
                // with a text takes two slots, while two calls with numbers share one.
                var key = (ev.Call, arg);
                var handler = handlers.IndexOf(key);
                if (handler < 0) { handler = handlers.Count; handlers.Add(key); }
                events.Add(new CEvent(ev.At, handler, ev.Call, arg, ev.Number ?? 0, ev.Text, ev.Template, ev.Asset));
            }
            // Stable sort: events at one time fire in the order they were written.
            var sorted = events.Select((x, k) => (x, k)).OrderBy(t => t.x.At).ThenBy(t => t.k).Select(t => t.x).ToArray();
            // Must come before the Add, because the count is then the position the new state is
            // about to take.
            rig.StateIndex[s.Name] = states.Count;
            states.Add(new CState(s.Name, s.Tag ?? "", s.Clip, length, s.Loop, speed, speedParam, sorted));
        }
        rig.States = states.ToArray();
        rig.Handlers = handlers.ToArray();
        if (rig.States.Length == 0) Problem("has no states");

        // With no entry state named, or one that was skipped or never declared, the rig starts in
        // the first accepted state.
        if (string.IsNullOrEmpty(c.Entry)) rig.Entry = 0;
        else if (!rig.StateIndex.TryGetValue(c.Entry, out rig.Entry))
        {
            Problem($"entry state '{c.Entry}' is not a state of this rig");
            rig.Entry = 0;
        }

        var any = new List<CTransition>();
        // One list for each accepted state, in the same order as rig.States, so a state index
        // picks its list directly.
        var outgoing = new List<CTransition>[rig.States.Length];
        for (var i = 0; i < outgoing.Length; i++) outgoing[i] = new List<CTransition>();
        for (var i = 0; i < transitionList.Count; i++)
        {
            var t = transitionList[i];
            if (t is null) continue;
            var where = $"transition {i + 1} ({t.From} -> {t.To})";
            // Checks clear this flag instead of leaving the loop, so a single pass reports the
            // several problems one transition may have.
            var ok = true;
            var fromAny = t.From == RigController.AnyState;
            var from = -1;
            // The fallback for a null name keeps TryGetValue from throwing. For an any-state
            // transition the lookup is skipped and from stays -1, which is never used as an index.
            if (!fromAny && !rig.StateIndex.TryGetValue(t.From ?? "", out from)) { Problem($"{where}: 'from' names no state ('{t.From}'; write {RigController.AnyState} for any state)"); ok = false; }
            if (!rig.StateIndex.TryGetValue(t.To ?? "", out var to)) { Problem($"{where}: 'to' names no state ('{t.To}')"); ok = false; }
            // No exit time passes this check, and values above 1 are accepted; negative numbers
            // and NaN are not.
            if (t.ExitTime is { } x && !(x >= 0)) { Problem($"{where}: exit time must be 0 or more"); ok = false; }
            if (!(t.Duration >= 0) || !float.IsFinite(t.Duration)) { Problem($"{where}: duration must be 0 or more seconds"); ok = false; }
            var conditionList = t.Conditions ?? [];
            if (conditionList.Count == 0 && t.ExitTime is null)
            {
                Problem(fromAny ? $"{where}: an any-state transition needs a condition, or it fires every frame"
                                : $"{where}: needs a condition or an exit time");
                ok = false;
            }
            var conds = new List<CCondition>();
            var triggers = new List<int>();
            foreach (var cond in conditionList)
            {
                if (cond is null) continue;
                if (!rig.ParameterIndex.TryGetValue(cond.Parameter ?? "", out var p)) { Problem($"{where}: condition on '{cond.Parameter}', which is not a parameter of this rig"); ok = false; continue; }
                var kind = rig.ParameterKinds[p];
                // The operators each kind supports. Equal on an int is fine, but on a float it
                // makes the whole transition invalid.
                var valid = kind switch
                {
                    RigParameterKind.Trigger => cond.Op == RigConditionOp.True,
                    RigParameterKind.Bool => cond.Op is RigConditionOp.True or RigConditionOp.False,
                    RigParameterKind.Int => cond.Op is RigConditionOp.Greater or RigConditionOp.Less or RigConditionOp.Equal or RigConditionOp.NotEqual,
                    _ => cond.Op is RigConditionOp.Greater or RigConditionOp.Less,
                };
                if (!valid)
                {
                    var allowed = kind switch
                    {
                        RigParameterKind.Trigger => "True (the trigger is set)",
                        RigParameterKind.Bool => "True or False",
                        RigParameterKind.Int => "Greater, Less, Equal or NotEqual",
                        _ => "Greater or Less",
                    };
                    Problem($"{where}: '{cond.Parameter}' is {AnimationRig.KindName(kind)}; its conditions are {allowed}, not {cond.Op}");
                    ok = false;
                    continue;
                }
                conds.Add(new CCondition(p, kind, cond.Op, cond.Value));
                // Two conditions on one trigger still list it once, so it is consumed once.
                if (kind == RigParameterKind.Trigger && !triggers.Contains(p)) triggers.Add(p);
            }
            // One bad condition discards the whole transition. Keeping it with the remaining
            // conditions would let it fire more easily than written.
            if (!ok) continue;
            // The flag on the transition matters only for any-state ones; a transition written
            // from a state may re-enter whatever it says.
            var ct = new CTransition(to, conds.ToArray(), triggers.ToArray(), t.ExitTime.HasValue, t.ExitTime ?? 0, t.Duration, t.CanTransitionToSelf || !fromAny);
            if (fromAny) any.Add(ct); else outgoing[from].Add(ct);
        }
        rig.AnyTransitions = any.ToArray();
        // Attached last, since transitions need the finished state indices. Each array keeps the
        // order in which the transitions were written.
        for (var i = 0; i < rig.States.Length; i++) rig.States[i].Out = outgoing[i].ToArray();
        return rig;
    }
}

/// <summary>
/// One compiled state. Length is positive, Events are sorted by time, and Out stays empty until the
/// end of Build, which is why it alone is not readonly.
/// </summary>
internal sealed class CState(string name, string tag, AnimationClip? clip, float length, bool loop, float speed, int speedParameter, CEvent[] events)
{
    public readonly string Name = name;
    public readonly string Tag = tag;
    public readonly AnimationClip? Clip = clip;
    public readonly float Length = length;
    public readonly bool Loop = loop;
    public readonly float Speed = speed;
    public readonly int SpeedParameter = speedParameter;
    public readonly CEvent[] Events = events;
    public CTransition[] Out = [];
}

/// <summary>
/// One compiled transition. To indexes States, and Triggers holds parameter slots without repeats.
/// </summary>
internal sealed class CTransition(int to, CCondition[] conditions, int[] triggers, bool hasExitTime, float exitTime, float duration, bool mayReenter)
{
    public readonly int To = to;
    public readonly CCondition[] Conditions = conditions;
    /// <summary>Trigger parameters the transition consumes when it fires.</summary>
    public readonly int[] Triggers = triggers;
    /// <summary>
    /// Kept apart from ExitTime because 0 is a real exit time: none given yields false and 0, while
    /// a given 0 yields true and 0.
    /// </summary>
    public readonly bool HasExitTime = hasExitTime;
    public readonly float ExitTime = exitTime;
    public readonly float Duration = duration;
    /// <summary>Transitions written from a state may lead back to it; any-state ones only when allowed.</summary>
    public readonly bool MayReenter = mayReenter;
}

/// <summary>
/// Parameter is a slot in the rig's arrays and Kind repeats that slot's kind; Build has already
/// checked that Op suits it.
/// </summary>
internal readonly record struct CCondition(int Parameter, RigParameterKind Kind, RigConditionOp Op, float Value);

/// <summary>
/// One compiled event. At lies from 0 to 1, and at most one of number, text, template and asset was
/// given, as Argument tells; Number is 0 when it was not the one.
/// </summary>
internal sealed class CEvent(float at, int handler, string name, RigEventArgument argument, float number, string? text, SceneObject? template, Asset? asset)
{
    public readonly float At = at;
    public readonly int Handler = handler;
    public readonly string Name = name;
    public readonly RigEventArgument Argument = argument;
    public readonly float Number = number;
    public readonly string? Text = text;
    public readonly SceneObject? Template = template;
    public readonly Asset? Asset = asset;

    // The template argument as the handler's parameter type, resolved once per type.
    private Type? _resolvedFor;
    /// <summary>
    /// Null can be a cached answer, so _resolvedFor, not this field, tells whether a type has been
    /// resolved.
    /// </summary>
    private object? _resolved;

    /// <summary>
    /// Gives the template itself, its node, or a component of the asked type, or null when there is
    /// none. The cache holds a single type: repeated calls with it return the first result, even if
    /// the template has changed since, while alternating between two types resolves each time.
    /// </summary>
    public object? TemplateAs(Type type)
    {
        if (ReferenceEquals(_resolvedFor, type)) return _resolved;
        object? value = Template is null ? null
            : type == typeof(SceneObject) ? Template
            : type == typeof(SceneNode) ? Template.Node
            : Template.GetComponent(type);
        // Reached only when the type was not cached, so a missing component is logged once and not
        // at each firing. An event without a template returns null without a log entry.
        if (value is null && Template is not null)
            Log.Error($"Animation event '{Name}': template '{Template.SourcePath ?? Template.Name}' has no {type.Name}; the handler gets nothing.");
        _resolvedFor = type;
        _resolved = value;
        return value;
    }
}
