namespace Quorvath.Platform.Animation;

/// <summary>
/// The state graph an <see cref="AnimationRig"/> plays: named parameters, states with clips, tags and events,
/// and transitions between them. Shared by every rig that uses it; rigs keep their own parameter values.
/// </summary>
/// <remarks>Built by the content loader or in code; compiled on first use, so change it only before that.</remarks>
public sealed class RigController : Asset
{
    /// <summary>The <see cref="RigTransition.From"/> value of a transition that may fire from any state.</summary>
    public const string AnyState = "Any";

    /// <summary>The state a rig starts in and returns to on rebind; empty means the first state.</summary>
    public string Entry = "";

    public List<RigParameter> Parameters = new();
    public List<RigState> States = new();
    public List<RigTransition> Transitions = new();

    private CompiledRig? _compiled;

    internal CompiledRig Compiled => _compiled ??= CompiledRig.Build(this);

    public override void AfterLoad() => _compiled = null;

    public override IEnumerable<string> Validate() => CompiledRig.Problems(this);
}

public enum RigParameterKind { Trigger, Bool, Int, Float }

/// <summary>A named value the game sets and transitions test.</summary>
[Serializable]
public sealed class RigParameter
{
    public string Name = "";
    public RigParameterKind Kind;
    /// <summary>The value after a rebind: "true"/"false" for bools, a number for ints and floats; empty is false or 0.</summary>
    public string Default = "";
}

/// <summary>One state: what plays (a clip for the given length), its tag, and the events its timeline fires.</summary>
[Serializable]
public sealed class RigState
{
    public string Name = "";
    /// <summary>Game logic asks for tags ("Attack", "Hit" …), not names, so one tag can cover many states.</summary>
    public string Tag = "";
    public AnimationClip? Clip;
    /// <summary>Seconds for one play at speed 1; 0 takes the clip's length.</summary>
    public float Length;
    public bool Loop;
    public float Speed = 1f;
    /// <summary>Optional float parameter that multiplies the speed.</summary>
    public string SpeedParameter = "";
    public List<RigEvent> Events = new();
}

/// <summary>
/// A call to a handler at a normalized time of a state. At most one argument: a number, a text, a template
/// (passed as the handler's parameter type: the object, its node or its component) or an asset.
/// </summary>
[Serializable]
public sealed class RigEvent
{
    /// <summary>Normalized time in the state, 0 to 1.</summary>
    public float At;
    /// <summary>Name of the method called on the components of the rig's object.</summary>
    public string Call = "";
    public float? Number;
    public string? Text;
    public SceneObject? Template;
    public Asset? Asset;
}

/// <summary>A move from one state (or any state) to another when every condition holds.</summary>
[Serializable]
public sealed class RigTransition
{
    /// <summary>The source state's name, or <see cref="RigController.AnyState"/>.</summary>
    public string From = "";
    public string To = "";
    public List<RigCondition> Conditions = new();
    /// <summary>When set, the transition waits until the source state's normalized time reaches this value.</summary>
    public float? ExitTime;
    /// <summary>Seconds of blending into the new state; 0 switches at once.</summary>
    public float Duration;
    /// <summary>Lets an any-state transition restart the state the rig is already in.</summary>
    public bool CanTransitionToSelf;
}

public enum RigConditionOp
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    True,
    /// <summary>A bool is false.</summary>
    False,
    Greater,
    Less,
    Equal,
    NotEqual,
}

[Serializable]
public sealed class RigCondition
{
    public string Parameter = "";
    public RigConditionOp Op;
    public float Value;
}
