using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// String-keyed states, each with an update callback and optional enter and exit callbacks. The owner asks for
/// a state by name and invokes <see cref="stateUpdate"/> from its own frame.
/// </summary>
public class StateMachine
{
    public delegate void DelegateMethod();

    private const string EnterSuffix = "_Enter";
    private const string ExitSuffix = "_Exit";

    private static readonly DelegateMethod NoUpdate = static () => { };

    /// <summary>Every callback: S for the update, S + "_Enter" and S + "_Exit". Null until the first AddState.</summary>
    public Dictionary<string, DelegateMethod>? stateList;

    public string? activeState;

    /// <summary>Written with the same name as <see cref="activeState"/> on every switch.</summary>
    public string? previousState;

    /// <summary>The update callback of <see cref="activeState"/>, refreshed by every TargetState.</summary>
    public DelegateMethod? stateUpdate;

    public void AddState(string key, DelegateMethod state, DelegateMethod? enterState, DelegateMethod? exitState)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(state);
        stateList ??= new Dictionary<string, DelegateMethod>(StringComparer.Ordinal);
        Register(key, state);
        if (enterState is not null) Register(key + EnterSuffix, enterState);
        if (exitState is not null) Register(key + ExitSuffix, exitState);
    }

    // A key registered twice (a state named like another's "_Enter") is an owner's mistake: say so and keep
    // the first, so the machine goes on as set up so far.
    private void Register(string key, DelegateMethod callback)
    {
        if (!stateList!.TryAdd(key, callback))
            Log.Error($"StateMachine: '{key}' is already registered; the second registration is ignored.");
    }

    public void TargetState(string targetState)
    {
        if (!string.Equals(targetState, activeState, StringComparison.Ordinal))
        {
            ExitState();
            activeState = targetState;
            previousState = targetState;
            EnterState();
        }
        // Whatever a nested switch left active is the state whose update runs next.
        if (activeState is not null && stateList is not null && stateList.TryGetValue(activeState, out var update))
        {
            stateUpdate = update;
        }
        else
        {
            // An owner's mistake: report it once and let the frame go on doing nothing for this state.
            if (stateUpdate != NoUpdate) Log.Error($"StateMachine: state '{activeState}' was never added; it does nothing.");
            stateUpdate = NoUpdate;
        }
    }

    public bool IsState(string? state) => string.Equals(activeState, state, StringComparison.Ordinal);

    public void EnterState()
    {
        var texts = TextsOf(activeState);
        if (stateList is not null && stateList.TryGetValue(texts.EnterKey, out var enter)) enter();
        else Log.Info(texts.NoEnter);
    }

    public void ExitState()
    {
        var texts = TextsOf(activeState);
        if (stateList is not null && stateList.TryGetValue(texts.ExitKey, out var exit)) exit();
        else Log.Info(texts.NoExit);
    }

    /// <summary>The keys and log lines built from a state's name, built once per name: fighters switch states many times a second.</summary>
    private sealed record StateTexts(string EnterKey, string ExitKey, string NoEnter, string NoExit);

    private readonly Dictionary<string, StateTexts> _texts = new(StringComparer.Ordinal);

    private StateTexts TextsOf(string? state)
    {
        var name = state ?? "";
        if (!_texts.TryGetValue(name, out var texts))
            _texts[name] = texts = new StateTexts(name + EnterSuffix, name + ExitSuffix, name + " does not have enter state.", name + " does not have exit state.");
        return texts;
    }
}
