namespace Quorvath.Platform.Animation;

/// <summary>
/// Plays a <see cref="RigController"/> on its object: the game sets parameters and reads the current and next
/// state's tag and normalized time; the rig advances after every OnFrame and calls the handlers named by the
/// states' events on the components of its own object. Poses and UI curves are for the renderer and UI only.
/// </summary>
/// <remarks>
/// State survives deactivation (a form switched off and on resumes where it was); <see cref="Rebind"/> starts
/// over. Transitions run to their end once begun; the triggers set meanwhile wait for the next state.
/// </remarks>
[SingleOnObject]
public sealed partial class AnimationRig : Component, IContentValidated
{
    /// <summary>Enough for chains of instant transitions; a graph that loops without time passing stops here.</summary>
    internal const int MaxTransitionsPerFrame = 8;

    public RigController? Controller;

    /// <summary>Multiplies the rig's time: states, transitions and events alike.</summary>
    public float Speed = 1f;

    /// <summary>Advance with unscaled time, for menus that keep animating while the game is paused.</summary>
    public bool UnscaledTime;

    private CompiledRig? _rig;
    private bool[] _bools = [];
    private int[] _ints = [];
    private float[] _floats = [];
    private Playhead _current, _next;
    private bool _inTransition;
    private float _transitionElapsed, _transitionDuration;
    private int _version;
    private HandlerBinding[] _bindings = [];
    private Pose? _scratch;
    private bool _warnedNoController;

    private struct Playhead
    {
        public int State;
        /// <summary>Normalized time since the state began (kept in double so long loops stay exact).</summary>
        public double Time;
        /// <summary>Events at the very start point have not fired yet.</summary>
        public bool FromStart;
    }

    // ---- parameters -------------------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, RigParameterKind.Trigger, out var i)) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, RigParameterKind.Trigger, out var i)) _bools[i] = false;
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, RigParameterKind.Bool, out var i)) _bools[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Find(name, RigParameterKind.Bool, out var i, triggerToo: true) && _bools[i];

    public void SetInteger(string name, int value)
    {
        if (Find(name, RigParameterKind.Int, out var i)) _ints[i] = value;
    }

    public int GetInteger(string name) => Find(name, RigParameterKind.Int, out var i) ? _ints[i] : 0;

    public void SetFloat(string name, float value)
    {
        if (Find(name, RigParameterKind.Float, out var i)) _floats[i] = value;
    }

    public float GetFloat(string name) => Find(name, RigParameterKind.Float, out var i) ? _floats[i] : 0f;

    /// <summary>Whether the controller declares a parameter of that name (no error is logged).</summary>
    public bool HasParameter(string name) => Ready() && _rig!.ParameterIndex.ContainsKey(name);

    private bool Find(string name, RigParameterKind kind, out int index, bool triggerToo = false)
    {
        index = -1;
        if (!Ready()) return false;
        var rig = _rig!;
        if (!rig.ParameterIndex.TryGetValue(name ?? "", out index))
        {
            if (rig.ReportedParameters.Add(name ?? ""))
                Log.Error($"Rig '{rig.DisplayName}' on '{Where}': no parameter '{name}'.");
            return false;
        }
        var actual = rig.ParameterKinds[index];
        if (actual == kind || triggerToo && actual == RigParameterKind.Trigger) return true;
        if (rig.ReportedParameters.Add(name!))
            Log.Error($"Rig '{rig.DisplayName}' on '{Where}': parameter '{name}' is {KindName(actual)}, not {KindName(kind)}.");
        return false;
    }

    internal static string KindName(RigParameterKind k) => k switch
    {
        RigParameterKind.Trigger => "a trigger",
        RigParameterKind.Bool => "a bool",
        RigParameterKind.Int => "an int",
        _ => "a float",
    };

    // ---- states -----------------------------------------------------------------------------------------

    /// <summary>The state playing (during a transition, the one being left).</summary>
    public RigStateInfo CurrentState => Ready() && _rig!.States.Length > 0 ? Info(_current) : default;

    /// <summary>The state being blended into; not valid outside a transition.</summary>
    public RigStateInfo NextState => _inTransition && Ready() ? Info(_next) : default;

    public bool IsInTransition => _inTransition && Ready();

    /// <summary>How far the running transition is, 0 to 1 (0 outside transitions).</summary>
    public float TransitionProgress => IsInTransition && _transitionDuration > 0 ? MathUtil.Clamp01(_transitionElapsed / _transitionDuration) : 0f;

    /// <summary>The current state of a layer; rigs have one layer, 0.</summary>
    public RigStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        return CurrentState;
    }

    public RigStateInfo GetNextStateInfo(int layer)
    {
        CheckLayer(layer);
        return NextState;
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Rigs have a single layer, 0.");
    }

    /// <summary>Jumps to a state at a normalized time, ending any transition. Events from that point on fire as it plays.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!Ready()) return;
        var rig = _rig!;
        if (!rig.StateIndex.TryGetValue(state ?? "", out var index))
        {
            if (rig.ReportedStates.Add(state ?? ""))
                Log.Error($"Rig '{rig.DisplayName}' on '{Where}': no state '{state}' to play.");
            return;
        }
        Jump(index, normalizedTime);
    }

    /// <summary>Plays the current state again from its beginning.</summary>
    public void Restart()
    {
        if (!Ready() || _rig!.States.Length == 0) return;
        Jump(_current.State, 0f);
    }

    /// <summary>Parameters back to their defaults, the entry state from its beginning.</summary>
    public void Rebind()
    {
        _rig = null;
        Ready();
    }

    private void Jump(int state, float normalizedTime)
    {
        _current = new Playhead { State = state, Time = float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) : 0, FromStart = true };
        _next = default;
        _inTransition = false;
        _version++;
    }

    private RigStateInfo Info(in Playhead head)
    {
        var s = _rig!.States[head.State];
        return new RigStateInfo(s.Name, s.Tag, (float)head.Time, s.Length, s.Loop);
    }

    // ---- set-up -----------------------------------------------------------------------------------------

    private string Where => Object?.HierarchyPath ?? "(detached)";

    /// <summary>Builds the run-time state for the controller on first use, and again when the controller is replaced.</summary>
    private bool Ready()
    {
        var controller = Controller;
        if (controller is null)
        {
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                Log.Error($"Rig on '{Where}' has no controller.");
            }
            return false;
        }
        var compiled = controller.Compiled;
        if (ReferenceEquals(_rig, compiled)) return true;
        _rig = compiled;
        _bools = (bool[])compiled.DefaultBools.Clone();
        _ints = (int[])compiled.DefaultInts.Clone();
        _floats = (float[])compiled.DefaultFloats.Clone();
        _bindings = new HandlerBinding[compiled.Handlers.Length];
        Jump(compiled.Entry, 0f);
        return true;
    }

    protected override void OnActivate() => Host.GetSystem<RigSystem>().Add(this);

    protected override void OnDeactivate() => Host.GetSystem<RigSystem>().Remove(this);

    internal override void OnRemovedByEngine() => Object.Host?.FindSystem<RigSystem>()?.Remove(this);

    /// <summary>Event handlers that no component of this object has: a rig that would call into nothing.</summary>
    public IEnumerable<string> ValidateContent()
    {
        if (Controller is null) yield break;
        var rig = Controller.Compiled;
        foreach (var (name, argument) in rig.Handlers)
        {
            var found = false;
            foreach (var c in Object.Components)
                if (RigEventBinder.Handles(c.GetType(), name, argument)) { found = true; break; }
            if (!found)
                yield return $"rig '{rig.DisplayName}' calls '{name}'{ArgumentText(argument)}, which no component of this object has";
        }
    }

    private static string ArgumentText(RigEventArgument a) => a switch
    {
        RigEventArgument.Number => " (with a number)",
        RigEventArgument.Text => " (with a text)",
        RigEventArgument.Template => " (with a template)",
        RigEventArgument.Asset => " (with an asset)",
        _ => "",
    };
}
