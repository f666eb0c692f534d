/*
 * Pins down the order in which StateMachine runs callbacks and changes its fields during a switch.
 * States are added with delegates that write their names to a shared call list, so a test reads
 * the order straight from that list, while the captured log shows missing callbacks and misuse.
 * TargetState runs exit and enter; the update delegate is only stored in stateUpdate, and the
 * tests call it themselves as an owner would each frame.
 */
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Core;

public class StateMachineTests : IDisposable
{
    private readonly LogCapture _log = Log.Capture();
    private readonly List<string> _calls = new();
    private readonly StateMachine _m = new();

    public void Dispose() => _log.Dispose();

    private StateMachine.DelegateMethod Call(string name) => () => _calls.Add(name);

    /// <summary>
    /// Registers a state whose update records the bare name, and whose enter and exit record the
    /// name with a suffix.
    /// </summary>
    private void AddFull(string state) => _m.AddState(state, Call(state), Call(state + " enter"), Call(state + " exit"));

    [Fact]
    public void The_first_switch_exits_the_null_state_then_enters()
    {
        AddFull("Play");
        Assert.True(_m.IsState(null));
        Assert.False(_m.IsState("Play"));

        _m.TargetState("Play");

        // The machine starts in the null state, whose name formats as nothing, hence the leading
        // space.
        Assert.Equal([" does not have exit state."], _log.Texts);
        Assert.Equal(["Play enter"], _calls);
        // previousState already equals the new state once the switch is over; it does not keep the
        // state that was left.
        Assert.Equal(("Play", "Play"), (_m.activeState, _m.previousState));
        _m.stateUpdate!();
        Assert.Equal(["Play enter", "Play"], _calls);
    }

    [Fact]
    public void Targeting_the_active_state_runs_no_callbacks_but_refreshes_the_update()
    {
        AddFull("Play");
        _m.TargetState("Play");
        _calls.Clear();
        _log.Clear();
        // Cleared on purpose, so the call below works only if targeting the active state stores
        // the update again.
        _m.stateUpdate = null;

        _m.TargetState("Play");

        Assert.Empty(_calls);
        Assert.Empty(_log.Texts);
        _m.stateUpdate!();
        Assert.Equal(["Play"], _calls);
    }

    [Fact]
    public void A_switch_exits_the_old_state_first_and_enters_while_the_old_update_is_still_cached()
    {
        AddFull("Play");
        _m.TargetState("Play");
        var playUpdate = _m.stateUpdate;
        bool? finishActiveDuringEnter = null;
        StateMachine.DelegateMethod? updateDuringEnter = null;
        // Looks at the machine from inside the enter callback: the active state is already the new
        // one, but stateUpdate is replaced only after enter returns.
        _m.AddState("Finish", Call("Finish"), () =>
        {
            finishActiveDuringEnter = _m.IsState("Finish");
            updateDuringEnter = _m.stateUpdate;
            _calls.Add("Finish enter");
        }, null);
        _calls.Clear();

        _m.TargetState("Finish");

        Assert.Equal(["Play exit", "Finish enter"], _calls);
        Assert.True(finishActiveDuringEnter);
        Assert.Same(playUpdate, updateDuringEnter);
        _m.stateUpdate!();
        Assert.Equal("Finish", _calls[^1]);
    }

    [Fact]
    public void A_state_without_enter_or_exit_logs_both_and_goes_on()
    {
        AddFull("Play");
        _m.AddState("Idle", Call("Idle"), null, null);
        _m.TargetState("Play");
        _log.Clear();

        _m.TargetState("Idle");
        _m.TargetState("Play");

        // Play has both callbacks, so the two lines come from entering Idle and then from leaving
        // it.
        Assert.Equal(["Idle does not have enter state.", "Idle does not have exit state."], _log.Texts);
    }

    [Fact]
    public void A_switch_made_inside_an_enter_completes_first_and_its_update_is_the_one_kept()
    {
        AddFull("A");
        AddFull("C");
        // The outer switch to B finishes after the inner switch to C. It must store the update of
        // the state active by then, or B's update would come back while C is active.
        _m.AddState("B", Call("B"), () => { _calls.Add("B enter"); _m.TargetState("C"); }, Call("B exit"));
        _m.TargetState("A");
        _calls.Clear();

        _m.TargetState("B");

        Assert.Equal(["A exit", "B enter", "B exit", "C enter"], _calls);
        Assert.Equal("C", _m.activeState);
        _m.stateUpdate!();
        Assert.Equal("C", _calls[^1]);
    }

    [Fact]
    public void Owner_mistakes_are_reported_and_leave_the_machine_working()
    {
        AddFull("Play");
        // This name collides with the one under which Play's enter callback is kept. The clash is
        // reported and the first registration stays, so Play still enters normally.
        _m.AddState("Play_Enter", Call("clash"), null, null);
        _m.TargetState("Play");
        Assert.Equal(["Play enter"], _calls);

        _m.TargetState("Nowhere");
        _m.TargetState("Nowhere");
        _m.stateUpdate!();

        // One error for the clash and one for the unknown state; targeting Nowhere a second time
        // adds none.
        Assert.Equal(2, _log.Errors.Count());
        Assert.Contains(_log.Errors, e => e.Contains("'Play_Enter' is already registered", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("'Nowhere' was never added", StringComparison.Ordinal));
    }
}
