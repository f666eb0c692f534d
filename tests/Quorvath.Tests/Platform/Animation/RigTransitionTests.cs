/*
 * Pins down when a rig changes state: conditions, triggers, exit times, blends, any-state
 * transitions and several changes within one frame. Each test builds a small controller with
 * RigKit, spawns it, sets parameters, runs a known number of frames and reads the current state.
 * Expected times are worked out from the frame length, so they depend on the host advancing a
 * sixtieth of a second per frame. Normalized time is the time in a state divided by the state's
 * length.
 */
using Quorvath.Platform.Animation;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Platform.Animation.RigKit;

namespace Quorvath.Tests.Platform.Animation;

public class RigTransitionTests
{
    /// <summary>
    /// The length in seconds of one frame run by the test host, used to work out expected state
    /// times.
    /// </summary>
    private const float Tick = 1f / 60f;

    /// <summary>
    /// Each row holds the parameter kind, the operator, the value in the condition, the value given
    /// to the parameter as text, and whether the transition fires. The rows with equal values show
    /// that Greater and Less are strict: 1 is not greater than 1. For a trigger, "set" raises it
    /// and an empty text leaves it alone.
    /// </summary>
    public static TheoryData<RigParameterKind, RigConditionOp, float, string, bool> Conditions => new()
    {
        { RigParameterKind.Int, RigConditionOp.Greater, 1, "2", true },
        { RigParameterKind.Int, RigConditionOp.Greater, 1, "1", false },
        { RigParameterKind.Int, RigConditionOp.Less, 1, "0", true },
        { RigParameterKind.Int, RigConditionOp.Less, 1, "1", false },
        { RigParameterKind.Int, RigConditionOp.Equal, 3, "3", true },
        { RigParameterKind.Int, RigConditionOp.Equal, 3, "2", false },
        { RigParameterKind.Int, RigConditionOp.NotEqual, 3, "2", true },
        { RigParameterKind.Int, RigConditionOp.NotEqual, 3, "3", false },
        { RigParameterKind.Float, RigConditionOp.Greater, 0.5f, "0.6", true },
        { RigParameterKind.Float, RigConditionOp.Greater, 0.5f, "0.5", false },
        { RigParameterKind.Float, RigConditionOp.Less, 0.5f, "0.4", true },
        { RigParameterKind.Float, RigConditionOp.Less, 0.5f, "0.5", false },
        { RigParameterKind.Bool, RigConditionOp.True, 0, "true", true },
        { RigParameterKind.Bool, RigConditionOp.True, 0, "false", false },
        { RigParameterKind.Bool, RigConditionOp.False, 0, "false", true },
        { RigParameterKind.Bool, RigConditionOp.False, 0, "true", false },
        { RigParameterKind.Trigger, RigConditionOp.True, 0, "set", true },
        { RigParameterKind.Trigger, RigConditionOp.True, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_lets_the_transition_fire_only_when_it_holds(RigParameterKind kind, RigConditionOp op, float against, string value, bool fires)
    {
        using var t = new TestHost();
        // There is no exit time and B has no way out, so the final state depends on the condition
        // alone.
        var c = Controller([P("p", kind)], [S("A", loop: true), S("B", loop: true)], T("A", "B", when: If("p", op, against)));
        var (rig, _) = Spawn(t.Scene, c);
        switch (kind)
        {
            case RigParameterKind.Int: rig.SetInteger("p", int.Parse(value)); break;
            // The invariant culture reads "0.6" the same way on machines that use a decimal comma.
            case RigParameterKind.Float: rig.SetFloat("p", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case RigParameterKind.Bool: rig.SetBool("p", bool.Parse(value)); break;
            default: if (value == "set") rig.SetTrigger("p"); break;
        }
        t.RunFrames(2);
        Assert.Equal(fires ? "B" : "A", rig.CurrentState.Name);
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        using var t = new TestHost();
        // The combo parameter has no default text and counts as 0 at first, so its condition,
        // greater than 1, fails while the trigger is already set.
        var c = Controller([P("go", RigParameterKind.Trigger), P("combo", RigParameterKind.Int)], [S("A", loop: true), S("B")],
            T("A", "B", when: [If("go"), If("combo", RigConditionOp.Greater, 1)]));
        var (rig, _) = Spawn(t.Scene, c);
        rig.SetTrigger("go");
        t.RunFrames(3);
        Assert.Equal("A", rig.CurrentState.Name);
        Assert.True(rig.GetBool("go"), "an unused trigger stays set");
        rig.SetInteger("combo", 2);
        t.RunFrames(1);
        Assert.Equal("B", rig.CurrentState.Name);
        Assert.False(rig.GetBool("go"), "the transition consumed the trigger");
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_or_it_is_reset()
    {
        using var t = new TestHost();
        // "Busy" cannot take the trigger; once it returns to Idle the waiting trigger fires at once.
        var c = Controller([P("hit", RigParameterKind.Trigger)],
            [S("Idle", loop: true), S("Busy", length: 0.5f), S("Hit", length: 0.5f, tag: "Hit")],
            T("Idle", "Hit", when: If("hit")), T("Busy", "Idle", exit: 1f));
        var (rig, _) = Spawn(t.Scene, c);
        // Play enters Busy directly; no transition in this controller leads there.
        rig.Play("Busy");
        rig.SetTrigger("hit");
        t.RunFrames(20);
        Assert.Equal("Busy", rig.CurrentState.Name);
        // Busy lasts 0.5 s, or 30 frames. After 20 it is still running; after 32 it has ended, and
        // Idle has passed the rig on to Hit.
        t.RunFrames(12);
        Assert.True(rig.CurrentState.IsTag("Hit"));
        Assert.False(rig.GetBool("hit"));

        rig.Play("Busy");
        rig.SetTrigger("hit");
        // The trigger is set and withdrawn before any frame runs, so when Busy ends the rig goes
        // to Idle and stays there.
        rig.ResetTrigger("hit");
        t.RunFrames(40);
        Assert.Equal("Idle", rig.CurrentState.Name);
    }

    [Fact]
    public void An_exit_time_holds_the_transition_back_until_the_state_reaches_it()
    {
        using var t = new TestHost();
        // The exit time is a fraction of the state's length. Swing lasts 1 s, so here 0.76 also
        // means 0.76 s.
        var c = Controller([P("done", RigParameterKind.Bool)], [S("Swing", length: 1f, tag: "Attack"), S("Rest", length: 2f, loop: true)],
            T("Swing", "Rest", exit: 0.76f, when: If("done")));
        var (rig, _) = Spawn(t.Scene, c);
        rig.SetBool("done", true);
        t.RunFrames(45);                                   // 0.75 s
        Assert.Equal("Swing", rig.CurrentState.Name);
        t.RunFrames(1);                                    // crosses 0.76 inside this frame
        Assert.Equal("Rest", rig.CurrentState.Name);
        // The new state started at the exit moment, not at the frame's start or end.
        Assert.Equal((46 * Tick - 0.76f) / 2f, rig.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void After_its_exit_time_a_transition_fires_whenever_its_conditions_come_true()
    {
        using var t = new TestHost();
        // The exit point lies at 0.45 s of the 0.5 s loop. 40 frames take 0.667 s, a third of the
        // way into the second round, so the transition fires although that round has not reached
        // 0.9 itself: having passed the exit time once is enough.
        var c = Controller([P("go", RigParameterKind.Trigger)], [S("Loop", length: 0.5f, loop: true), S("Out")],
            T("Loop", "Out", exit: 0.9f, when: If("go")));
        var (rig, _) = Spawn(t.Scene, c);
        t.RunFrames(40);                                   // 1.33 s: past the exit time
        rig.SetTrigger("go");
        t.RunFrames(1);
        Assert.Equal("Out", rig.CurrentState.Name);
    }

    [Fact]
    public void A_transition_with_a_duration_shows_both_states_with_their_tags_and_times()
    {
        using var t = new TestHost();
        var c = Controller([P("attack", RigParameterKind.Trigger)],
            [S("Idle", length: 2f, loop: true, tag: "Idle"), S("Punch", length: 0.5f, tag: "Attack")],
            T("Idle", "Punch", duration: 0.25f, when: If("attack")));
        var (rig, _) = Spawn(t.Scene, c);
        // Outside a blend NextState can still be asked; it reports itself invalid and matches no
        // tag.
        Assert.False(rig.NextState.IsValid);
        Assert.False(rig.NextState.IsTag("Attack"));
        t.RunFrames(30);
        rig.SetTrigger("attack");
        t.RunFrames(6);                                    // 0.1 s into the blend

        Assert.True(rig.IsInTransition);
        Assert.True(rig.CurrentState.IsTag("Idle"));
        Assert.True(rig.GetNextStateInfo(0).IsTag("Attack"));
        // Idle has run 36 frames, 0.6 s of 2 s, giving 0.3. Punch has run 6 frames, 0.1 s of 0.5
        // s, giving 0.2. The blend is 0.1 s into its 0.25 s, giving 0.4.
        Assert.Equal(36 * Tick / 2f, rig.CurrentState.NormalizedTime, 4);   // the old state keeps playing
        Assert.Equal(6 * Tick / 0.5f, rig.NextState.NormalizedTime, 4);
        Assert.Equal(0.4f, rig.TransitionProgress, 3);

        t.RunFrames(9);                                    // 0.25 s: the blend is over
        Assert.False(rig.IsInTransition);
        Assert.True(rig.GetCurrentStateInfo(0).IsTag("Attack"));
        // Punch keeps the time it gained during the blend: 15 frames are 0.25 s, half its length.
        // It does not start again when the blend ends.
        Assert.Equal(15 * Tick / 0.5f, rig.CurrentState.NormalizedTime, 4);
        Assert.False(rig.NextState.IsValid);
    }

    [Fact]
    public void Any_state_transitions_come_first()
    {
        using var t = new TestHost();
        // The any-state transition is listed last and both triggers are set, so list order cannot
        // explain why Hit wins.
        var c = Controller([P("hit", RigParameterKind.Trigger), P("go", RigParameterKind.Trigger)],
            [S("Idle", loop: true), S("Run", loop: true), S("Hit", length: 2f, tag: "Hit")],
            T("Idle", "Run", when: If("go")), T(RigController.AnyState, "Hit", when: If("hit")));
        var (rig, _) = Spawn(t.Scene, c);
        rig.SetTrigger("go");
        rig.SetTrigger("hit");
        t.RunFrames(1);
        Assert.Equal("Hit", rig.CurrentState.Name);
        Assert.True(rig.GetBool("go"), "the transition that lost leaves its trigger alone");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_any_state_transition_reenters_its_own_state_only_when_allowed(bool mayReenter)
    {
        using var t = new TestHost();
        var hit = T(RigController.AnyState, "Hit", when: If("hit"));
        // The T builder has no argument for this setting, so it is set on the finished transition.
        hit.CanTransitionToSelf = mayReenter;
        var c = Controller([P("hit", RigParameterKind.Trigger)], [S("Idle", loop: true), S("Hit", length: 2f, tag: "Hit")], hit);
        var (rig, _) = Spawn(t.Scene, c);
        rig.SetTrigger("hit");
        t.RunFrames(30);
        rig.SetTrigger("hit");
        t.RunFrames(1);
        Assert.Equal("Hit", rig.CurrentState.Name);
        // Hit lasts 2 s. Re-entered, it has run just the last frame, about 0.008; otherwise it has
        // run all 31 frames, about 0.258. The first frame counts in full because the trigger was
        // set before it.
        Assert.Equal(mayReenter ? Tick / 2f : 31 * Tick / 2f, rig.CurrentState.NormalizedTime, 4);
        // A refused re-entry leaves the trigger set; an accepted one consumes it.
        Assert.Equal(!mayReenter, rig.GetBool("hit"));
    }

    [Fact]
    public void A_long_frame_takes_every_transition_that_falls_due_and_fires_all_events_in_order()
    {
        using var t = new TestHost();
        var c = Controller([],
            [
                S("A", length: 0.5f, events: [E(0.9f, "Ping")]),
                S("B", length: 0.5f, events: [E(0.5f, "Pong")]),
                S("C", length: 1f, loop: true, events: [E(0.1f, "Ping"), E(0.5f, "Pong")]),
            ],
            T("A", "B", exit: 1f), T("B", "C", exit: 1f));
        var (rig, listener) = Spawn(t.Scene, c);
        // One step of 1.2 s: A uses 0.5 s and fires Ping at 0.45 s, B uses the next 0.5 s and
        // fires Pong at 0.25 s of its own time, and C gets the remaining 0.2 s. That passes C's
        // Ping at 0.1 but not its Pong at 0.5.
        t.Scene.Tick(1.2f);

        Assert.Equal("C", rig.CurrentState.Name);
        Assert.Equal(0.2f, rig.CurrentState.NormalizedTime, 3);
        Assert.Equal(["Ping", "Pong", "Ping"], listener.Calls);
    }

    [Fact]
    public void A_graph_of_instant_transitions_that_never_lets_time_pass_still_advances()
    {
        using var t = new TestHost();
        // The bool starts out true and nothing consumes it, so both transitions hold at every
        // moment and neither takes time. The rig has to stop following them within a frame and let
        // time pass, or the run would not end or the state's time would stay at 0.
        var c = Controller([P("b", RigParameterKind.Bool, "true")], [S("A", loop: true), S("B", loop: true)],
            T("A", "B", when: If("b")), T("B", "A", when: If("b")));
        var (rig, _) = Spawn(t.Scene, c);
        t.RunFrames(3);
        Assert.True(rig.CurrentState.NormalizedTime > 0);
    }
}
