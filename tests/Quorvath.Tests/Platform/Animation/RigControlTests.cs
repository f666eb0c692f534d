/*
 * Checks how a rig is steered from outside: parameters, Play, Rebind, the enabled switch, speed
 * and the clock. The tests share the small Graph controller or build one of their own, spawn it in
 * a TestHost with a Listener beside it, and step frames of 1/60 s. Parameter values, triggers and
 * the state's time belong to the rig, while the controller only describes the graph and can serve
 * several rigs.
 */
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Platform.Animation.RigKit;

namespace Quorvath.Tests.Platform.Animation;

public class RigControlTests
{
    /// <summary>
    /// Attack has no way out, so a rig that reached it stays there until something other than the
    /// graph moves it. Its event at 0 makes each entry visible as one Ping.
    /// </summary>
    private static RigController Graph() => Controller(
        [P("go", RigParameterKind.Trigger), P("guard", RigParameterKind.Bool, "true"), P("combo", RigParameterKind.Int, "3"), P("pace", RigParameterKind.Float, "0.5")],
        [S("Idle", length: 1f, loop: true, tag: "Idle"), S("Attack", length: 1f, tag: "Attack", events: E(0f, "Ping"))],
        T("Idle", "Attack", when: If("go")));

    [Fact]
    public void Rebind_restores_every_parameter_default_and_the_entry_state()
    {
        using var t = new TestHost();
        var c = Graph();
        c.Entry = "Idle";
        var (rig, listener) = Spawn(t.Scene, c);
        Assert.True(rig.GetBool("guard"));
        Assert.Equal(3, rig.GetInteger("combo"));
        Assert.Equal(0.5f, rig.GetFloat("pace"));

        rig.SetTrigger("go");
        t.RunFrames(10);
        rig.SetBool("guard", false);
        rig.SetInteger("combo", 7);
        rig.SetFloat("pace", 2f);
        // No transition leaves Attack on this trigger, so it stays set. Rebind has to clear it, or
        // the five frames below would lead from Idle to Attack again and add a second Ping.
        rig.SetTrigger("go");
        Assert.True(rig.CurrentState.IsTag("Attack"));

        rig.Rebind();
        Assert.Equal("Idle", rig.CurrentState.Name);
        Assert.Equal(0f, rig.CurrentState.NormalizedTime);
        Assert.True(rig.GetBool("guard"));
        Assert.Equal(3, rig.GetInteger("combo"));
        Assert.Equal(0.5f, rig.GetFloat("pace"));
        // A trigger can be read as a bool that tells whether it is still waiting.
        Assert.False(rig.GetBool("go"));
        t.RunFrames(5);
        Assert.Equal("Idle", rig.CurrentState.Name);
        Assert.Equal(["Ping"], listener.Calls);
    }

    [Fact]
    public void A_disabled_rig_stands_still_and_resumes_where_it_was()
    {
        using var t = new TestHost();
        var (rig, _) = Spawn(t.Scene, Graph());
        t.RunFrames(15);
        rig.Enabled = false;
        // A disabled rig still stores the trigger but does not act on it; the time stays at 15 /
        // 60 = 0.25.
        rig.SetTrigger("go");
        t.RunFrames(30);
        Assert.Equal("Idle", rig.CurrentState.Name);
        Assert.Equal(0.25f, rig.CurrentState.NormalizedTime, 4);

        // Turning the object off before enabling the rig shows that an inactive object stops it as
        // well.
        rig.Object.SetActive(false);
        rig.Enabled = true;
        t.RunFrames(5);
        Assert.Equal(0.25f, rig.CurrentState.NormalizedTime, 4);
        rig.Object.SetActive(true);
        // The trigger set while the rig was disabled is still waiting and is taken in the first
        // active frame.
        t.RunFrames(1);
        Assert.Equal("Attack", rig.CurrentState.Name);
    }

    /// <summary>
    /// Expected time is 0.5 s * time scale * speed * pace, with the time scale left out for an
    /// unscaled rig. A looping state counts on past 1, as in 0.5 * 3 = 1.5, and a negative pace
    /// gives 0 instead of running backwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 1f, 0.5f)]
    [InlineData(0.5f, 1f, false, 1f, 0.25f)]
    [InlineData(1f, 2f, false, 1f, 1f)]
    [InlineData(0.01f, 1f, true, 1f, 0.5f)]
    [InlineData(1f, 1f, false, 3f, 1.5f)]
    [InlineData(1f, 1f, false, -1f, 0f)]
    public void Rig_time_follows_the_scaled_clock_the_speed_and_the_speed_parameter(float timeScale, float speed, bool unscaled, float pace, float expected)
    {
        using var t = new TestHost();
        var c = Controller([P("pace", RigParameterKind.Float, "1")], [new RigState { Name = "Run", Length = 1f, Loop = true, SpeedParameter = "pace" }]);
        var (rig, _) = Spawn(t.Scene, c);
        rig.Speed = speed;
        rig.UnscaledTime = unscaled;
        rig.SetFloat("pace", pace);
        t.Host.Clock.TimeScale = timeScale;
        t.RunFrames(30);
        Assert.Equal(expected, rig.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void Unknown_parameters_states_and_wrong_kinds_are_logged_once_and_change_nothing()
    {
        using var log = Log.Capture();
        using var t = new TestHost();
        var (rig, _) = Spawn(t.Scene, Graph());
        // Three rounds of the same mistakes must leave one error for each name.
        for (var i = 0; i < 3; i++)
        {
            rig.SetTrigger("Nope");
            rig.SetFloat("combo", 9f);
            rig.Play("Nowhere");
        }
        Assert.False(rig.GetBool("Nope"));
        Assert.Equal(3, rig.GetInteger("combo"));
        Assert.Equal("Idle", rig.CurrentState.Name);
        Assert.Single(log.Errors, e => e.Contains("'Nope'"));
        Assert.Single(log.Errors, e => e.Contains("'combo' is an int, not a float"));
        Assert.Single(log.Errors, e => e.Contains("'Nowhere'"));
        // State info exists for index 0 only.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.GetCurrentStateInfo(1));
    }

    [Fact]
    public void A_rig_without_a_controller_is_inert()
    {
        using var log = Log.Capture();
        using var t = new TestHost();
        var o = t.Scene.CreateObject("Empty");
        var rig = o.AddComponent<AnimationRig>();
        rig.SetTrigger("x");
        t.RunFrames(3);
        Assert.False(rig.CurrentState.IsValid);
        // An invalid state matches no tag, not even the empty one.
        Assert.False(rig.CurrentState.IsTag(""));
        Assert.Single(log.Errors, e => e.Contains("has no controller"));
    }

    [Fact]
    public void A_spawned_copy_starts_fresh_while_the_original_keeps_its_state()
    {
        using var t = new TestHost();
        var (rig, _) = Spawn(t.Scene, Graph());
        rig.SetInteger("combo", 9);
        rig.SetTrigger("go");
        t.RunFrames(10);
        // Spawning from the component returns the copy's own rig. It begins with the controller's
        // defaults, not with the original's combo of 9, though both refer to the same controller.
        var copy = t.Scene.Spawn(rig);
        Assert.Equal("Idle", copy.CurrentState.Name);
        Assert.Equal(3, copy.GetInteger("combo"));
        Assert.Same(rig.Controller, copy.Controller);
        Assert.Equal("Attack", rig.CurrentState.Name);
    }
}
