/*
 * Checks when animation events fire, whom they reach and what argument they carry. A controller
 * with a few timed events is spawned beside a Listener, which records its calls, and time is moved
 * by 1/60 s frames or by ticks of chosen length. The recorded list is then compared in full, so a
 * missing, doubled or misplaced call fails the test. Handlers are ordinary methods found by the
 * name given in the event's Call.
 */
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Platform.Animation.RigKit;

namespace Quorvath.Tests.Platform.Animation;

public class RigEventTests
{
    [Fact]
    public void Events_fire_once_each_in_the_frame_that_passes_their_time()
    {
        using var t = new TestHost();
        // The events are listed out of order on purpose, since they must fire by time. 0.31 * 60 =
        // 18.6 is passed in frame 19 and 0.81 * 60 = 48.6 in frame 49; the one at 1 fires on the
        // last frame of the play, and the second 60 frames add nothing because the state does not
        // loop.
        var c = Controller([], [S("Swing", length: 1f, events: [E(0.81f, "Pong"), E(0.31f, "Ping"), E(1f, "Step", number: 1)])]);
        var (_, listener) = Spawn(t.Scene, c);
        t.RunFrames(120);
        Assert.Equal([("Ping", 19L), ("Pong", 49L), ("Step:1", 60L)], listener.Framed);
    }

    /// <summary>
    /// Each pattern adds up to 2.5 s, for example 0.05 + 1.7 + 0.001 + 0.749, so the same calls are
    /// expected from all of them.
    /// </summary>
    public static TheoryData<string, float[]> FramePatterns => new()
    {
        { "ticks", Enumerable.Repeat(1f / 60f, 150).ToArray() },
        { "half seconds", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f] },
        { "one long frame", [2.5f] },
        { "uneven", [0.05f, 1.7f, 0.001f, 0.749f] },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void A_loop_fires_each_event_once_per_play_however_the_time_is_cut(string pattern, float[] frames)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = pattern;
        using var t = new TestHost();
        var c = Controller([], [S("Run", length: 1f, loop: true, events: [E(0f, "Ping"), E(0.31f, "Step", number: 2), E(1f, "Pong")])]);
        var (rig, listener) = Spawn(t.Scene, c);
        // Ticks the scene directly, because RunFrames has no say over the length of a frame.
        foreach (var f in frames) t.Scene.Tick(f);
        // 2.5 plays are two full ones and a third that has passed 0 and 0.31 but not 1. Where one
        // play meets the next, the event at 1 comes before the event at 0.
        Assert.Equal(["Ping", "Step:2", "Pong", "Ping", "Step:2", "Pong", "Ping", "Step:2"], listener.Calls);
        Assert.Equal(2.5f, rig.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void Restart_and_play_replay_events_from_the_point_they_jump_to()
    {
        using var t = new TestHost();
        var c = Controller([], [S("Swing", length: 1f, events: [E(0f, "Ping"), E(0.5f, "Pong"), E(0.7f, "Step", number: 3)])]);
        var (rig, listener) = Spawn(t.Scene, c);
        t.RunFrames(36);                                   // 0.6 s
        Assert.Equal(["Ping", "Pong"], listener.Calls);

        rig.Restart();
        Assert.Equal(0f, rig.CurrentState.NormalizedTime);
        // A restart also replays the event at 0, so the same 0.6 s yields Ping and Pong again,
        // still short of 0.7.
        t.RunFrames(36);
        Assert.Equal(["Ping", "Pong", "Ping", "Pong"], listener.Calls);

        listener.Calls.Clear();
        rig.Play("Swing", 0.5f);                           // an event exactly at the jump point still fires
        // Half a second from 0.5 passes 0.7. Ping is absent because the jump skips time 0.
        t.RunFrames(30);
        Assert.Equal(["Pong", "Step:3"], listener.Calls);
    }

    [Theory]
    [InlineData("number", "Step:0.5")]
    [InlineData("text", "Say:hello")]
    [InlineData("component of a template", "Spawn:blue")]
    [InlineData("template object", "SpawnObject:Orb")]
    [InlineData("template node", "SpawnAt:Orb")]
    [InlineData("asset", "PlayClip:Clips/Pop")]
    [InlineData("argument a bare handler ignores", "Ping")]
    public void Handlers_receive_the_event_argument_as_their_parameter_type(string kind, string expected)
    {
        using var t = new TestHost();
        // One template serves three cases: the handler's parameter type decides whether it
        // receives the Marker component, the object or its node.
        var orb = new SceneObject("Orb");
        orb.AddComponent<Marker>().label = "blue";
        var ev = kind switch
        {
            "number" => new RigEvent { Call = "Step", Number = 0.5f },
            "text" => new RigEvent { Call = "Say", Text = "hello" },
            "component of a template" => new RigEvent { Call = "Spawn", Template = orb },
            "template object" => new RigEvent { Call = "SpawnObject", Template = orb },
            "template node" => new RigEvent { Call = "SpawnAt", Template = orb },
            "asset" => new RigEvent { Call = "PlayClip", Asset = new AnimationClip { Path = "Clips/Pop" } },
            _ => new RigEvent { Call = "Ping", Number = 2f },
        };
        ev.At = 0.1f;
        var (_, listener) = Spawn(t.Scene, Controller([], [S("A", events: ev)]));
        t.RunFrames(10);
        Assert.Equal([expected], listener.Calls);
    }

    [Fact]
    public void Events_reach_every_enabled_component_of_the_rigs_own_object_only()
    {
        using var t = new TestHost();
        // Three possible receivers: an enabled listener on the rig's object, a disabled one beside
        // it, and one on a child. Only the first may hear the event.
        var template = new SceneObject("Form");
        template.AddComponent<AnimationRig>().Controller = Controller([], [S("A", events: E(0.1f, "Ping"))]);
        template.AddComponent<Listener>();
        template.AddComponent<SecondListener>().Enabled = false;
        var child = new SceneObject("Model");
        child.AddComponent<Listener>();
        child.Node.SetParent(template.Node);
        var copy = t.Scene.Spawn(template);
        var first = copy.GetComponent<Listener>()!;
        var second = copy.GetComponent<SecondListener>()!;
        t.RunFrames(10);
        Assert.Equal(["Ping"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Empty(copy.FindChild("Model")!.GetComponent<Listener>()!.Calls);

        // Enabling the component is enough for the next play to reach it; the rig needs no
        // rebinding.
        second.Enabled = true;
        copy.GetComponent<AnimationRig>()!.Restart();
        t.RunFrames(10);
        Assert.Equal(["Ping", "Ping"], first.Calls);
        Assert.Equal(["Ping"], second.Calls);
    }

    private sealed class SecondListener : Component
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("Ping");
    }

    [Fact]
    public void An_exception_in_a_handler_is_reported_as_a_fault_and_the_rig_goes_on()
    {
        // The host keeps going after a handler throws and collects the exception in the scene's
        // Faults, where the test reads it.
        using var host = new HeadlessHost();
        var c = Controller([], [S("A", events: [E(0.1f, "Boom"), E(0.2f, "Ping")])]);
        var (rig, listener) = Spawn(host.Scene, c);
        host.RunFrames(30);

        var fault = Assert.Single(host.Scene.Faults);
        Assert.Equal("animation event Boom", fault.Hook);
        Assert.Equal(nameof(Listener), fault.ComponentType);
        Assert.IsType<InvalidOperationException>(fault.Exception);
        // Ping at 0.2 comes after Boom at 0.1, so its arrival and the time of 0.5 after 30 frames
        // show that the fault stopped neither the later event nor the clock.
        Assert.Equal(["Ping"], listener.Calls);
        Assert.Equal(0.5f, rig.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void A_handler_that_replays_the_rig_ends_the_old_states_events_for_that_frame()
    {
        using var t = new TestHost();
        var c = Controller([], [S("A", events: [E(0.31f, "Ping"), E(0.81f, "Pong")]), S("B", events: E(0.1f, "Step", number: 1))]);
        var (rig, listener) = Spawn(t.Scene, c);
        listener.OnPing = _ => rig.Play("B");
        // A single tick of 1 s passes both events of A. Ping's handler switches to B first, so
        // Pong is dropped, and B's own event has to wait for later frames.
        t.Scene.Tick(1f);
        Assert.Equal(["Ping"], listener.Calls);
        Assert.Equal("B", rig.CurrentState.Name);
        t.RunFrames(10);
        Assert.Equal(["Ping", "Step:1"], listener.Calls);
    }

    [Fact]
    public void A_missing_handler_is_logged_once_per_controller_and_name()
    {
        using var log = Log.Capture();
        using var t = new TestHost();
        // The loop lasts 0.1 s, so 60 frames are ten plays. Each of the two rigs meets the missing
        // name ten times, yet one error is logged because they share the controller, and Ping
        // after it still arrives ten times on each.
        var c = Controller([], [S("Loop", length: 0.1f, loop: true, events: [E(0.5f, "Nowhere"), E(0.6f, "Ping")])]);
        var (_, a) = Spawn(t.Scene, c);
        var (_, b) = Spawn(t.Scene, c);
        t.RunFrames(60);
        Assert.Single(log.Errors, e => e.Contains("'Nowhere'"));
        Assert.Equal(10, a.Calls.Count);
        Assert.Equal(10, b.Calls.Count);
    }
}
