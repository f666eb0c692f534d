/*
 * Checks rigs and clips written as YAML, from loading and validation to playing. Each test puts a
 * few in-memory files into a ContentLibrary and calls CheckAll, which returns the faults as
 * entries with a file name. The tests with sound content then hand the library to a TestHost,
 * spawn an object by its content path and run frames. The faulty ones compare the messages,
 * including their number, so a new or reworded check shows up here.
 */
using Quorvath.Platform.Animation;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Animation;

public class RigContentTests
{
    /// <summary>
    /// Paths carry no extension, though fault messages name the file with .yaml. A path given twice
    /// throws in ToDictionary. The test assembly is passed along so that content can name component
    /// types declared in the tests, such as Listener.
    /// </summary>
    private static ContentLibrary Library(params (string Path, string Yaml)[] files) =>
        ContentLibrary.FromFiles(files.ToDictionary(f => f.Path, f => f.Yaml), typeof(RigContentTests).Assembly);

    /// <summary>
    /// Key times are shares of the 0.5 s length, so the key at 0.4 is reached 0.2 s into the punch.
    /// </summary>
    private const string Punch = """
        asset: AnimationClip
        length: 0.5
        poses:
          - { t: 0, upperArmR: [0, 0, 10] }
          - { t: 0.4, ease: Out, upperArmR: [-90, 0, 0], lowerArmR: [-5, 0, 0], chest: [0, -25, 0] }
          - { t: 1, upperArmR: [0, 0, 10] }
        """;

    /// <summary>
    /// Punch gives no length of its own and relies on its clip for it. Its four events use one
    /// argument kind each: number, template, asset and text. The way back to Idle has no condition
    /// and depends on the exit time alone.
    /// </summary>
    private const string Controller = """
        asset: RigController
        entry: Idle
        parameters:
          - { name: TriggerAttack, kind: Trigger }
          - { name: comboLevel, kind: Int, default: 0 }
          - { name: IsGuarding, kind: Bool, default: true }
        states:
          - { name: Idle, loop: true, length: 1 }
          - name: Punch
            tag: Attack
            clip: Clips/Punch
            events:
              - { at: 0.2, call: Step, number: 0.5 }
              - { at: 0.4, call: Spawn, template: Props/Orb }
              - { at: 0.5, call: PlayClip, asset: Clips/Punch }
              - { at: 0.6, call: Say, text: hi }
        transitions:
          - { from: Idle, to: Punch, duration: 0.05, conditions: [ { parameter: TriggerAttack } ] }
          - { from: Punch, to: Idle, exitTime: 1, duration: 0.1 }
        """;

    [Fact]
    public void A_controller_and_clip_written_in_content_play_with_their_events()
    {
        var lib = Library(
            ("Clips/Punch", Punch),
            ("Rigs/Fighter", Controller),
            ("Props/Orb", "components: { Marker: { label: blue } }\n"),
            ("Characters/Dummy", "components:\n  AnimationRig: { controller: Rigs/Fighter }\n  Listener: ~\n"));
        // An empty result shows that the paths between the files, the handler names and the
        // argument kinds all resolve before anything is spawned.
        Assert.Empty(lib.CheckAll());
        using var t = new TestHost(content: lib);
        var fighter = t.Scene.Spawn("Characters/Dummy")!;
        var rig = fighter.GetComponent<AnimationRig>()!;
        Assert.True(rig.GetBool("IsGuarding"));
        rig.SetTrigger("TriggerAttack");
        t.RunFrames(3);
        // Three frames are 0.05 s, as long as the transition's duration, so Punch may still be the
        // next state or already the current one.
        Assert.True(rig.NextState.IsTag("Attack") || rig.CurrentState.IsTag("Attack"));
        // Forty more frames, about 0.67 s, outlast the 0.5 s punch and its 0.1 blend back to Idle.
        t.RunFrames(40);
        // The calls come in order of event time. "blue" is the label of the orb's Marker, which
        // shows that the template was resolved to that component.
        Assert.Equal(["Step:0.5", "Spawn:blue", "PlayClip:Clips/Punch", "Say:hi"], fighter.GetComponent<Listener>()!.Calls);
        Assert.Equal("Idle", rig.CurrentState.Name);

        var pose = new Pose();
        // 0.4 is exactly the time of the second key, where the right arm is at -90 degrees about
        // X.
        PoseSampler.SamplePose(lib.Load<AnimationClip>("Clips/Punch")!, 0.4f, pose);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, pose[Bone.UpperArmR]);
    }

    [Fact]
    public void The_content_check_lists_every_fault_of_a_controller()
    {
        // Packs one fault of each kind into a single rig. The name go is declared first as a
        // trigger and then as a bool; the later condition is judged by the first declaration,
        // hence the message that it is a trigger. A transition from Any is taken as an any-state
        // transition even though a state of that name is written above.
        var lib = Library(("Rigs/Broken", """
            asset: RigController
            entry: Start
            parameters:
              - { name: go, kind: Trigger }
              - { name: level, kind: Int, default: high }
              - { name: go, kind: Bool }
            states:
              - { name: Idle, loop: true }
              - name: Swing
                length: 0.5
                events:
                  - { at: 0.5, call: Hit, number: 1, text: two }
                  - { at: 1.5, call: Late }
              - { name: Any, length: 1 }
            transitions:
              - { from: Idle, to: Jump, conditions: [ { parameter: go } ] }
              - { from: Idle, to: Swing, conditions: [ { parameter: speed, op: Greater, value: 1 } ] }
              - { from: Swing, to: Idle, conditions: [ { parameter: go, op: Greater } ] }
              - { from: Any, to: Swing }
              - { from: Swing, to: Idle, exitTime: -1 }
            """));
        var problems = lib.CheckAll().Select(e => e.ToString()).ToList();
        // Events are numbered from 1 in the messages, so event 1 is Hit.
        string[] expected =
        [
            "entry state 'Start' is not a state of this rig",
            "parameter 'level': default 'high' is not an int",
            "parameter 'go' is declared twice",
            "state 'Idle': needs a length in seconds",
            "state 'Swing': event 1 (Hit): give at most one of number, text, template, asset",
            "state 'Swing': event 2 (Late): 'at' must be a normalized time from 0 to 1",
            "state 'Any': the name is reserved",
            "'to' names no state ('Jump')",
            "condition on 'speed', which is not a parameter of this rig",
            "'go' is a trigger; its conditions are True (the trigger is set), not Greater",
            "an any-state transition needs a condition",
            "exit time must be 0 or more",
        ];
        foreach (var e in expected) Assert.Contains(problems, p => p.Contains(e) && p.StartsWith("Rigs/Broken.yaml:", StringComparison.Ordinal));
        // The equal count rules out follow-up complaints: together with the loop above, each fault
        // must be reported and nothing else.
        Assert.Equal(expected.Length, problems.Count);
    }

    [Fact]
    public void Lists_written_as_nothing_count_as_empty()
    {
        // In YAML ~ is null, so these keys are present but hold no list. The rig also names no
        // entry state, and the first one listed, A, is where it starts.
        var lib = Library(
            ("Rigs/Sparse", "asset: RigController\nparameters: ~\ntransitions: ~\nstates:\n  - { name: A, length: 1, events: ~ }\n  - { name: B, length: 1 }\n"),
            ("Clips/Sparse", "asset: AnimationClip\nposes: ~\nalpha: ~\n"),
            ("Props/Figure", "components:\n  AnimationRig: { controller: Rigs/Sparse }\n  FigureRenderer: { accessories: ~, bones: ~ }\n"));
        Assert.Empty(lib.CheckAll());
        using var t = new TestHost(content: lib);
        var figure = t.Scene.Spawn("Props/Figure")!;
        t.RunFrames(2);
        Assert.Equal("A", figure.GetComponent<AnimationRig>()!.CurrentState.Name);
        Assert.NotEmpty(new FigureShapes().Build(figure.GetComponent<FigureRenderer>()!, new Pose()));
        // With no curves at all the sampler returns the neutral values, so such a clip leaves a UI
        // element as it is.
        Assert.Equal(UiCurves.Identity, PoseSampler.SampleUi(lib.Load<AnimationClip>("Clips/Sparse")!, 0.5f));
    }

    [Fact]
    public void The_content_check_finds_event_handlers_the_rigs_object_does_not_have()
    {
        // Good has a Listener beside its rig, which answers Ping and Say but not Nope. Bare has
        // the rig alone on a child object, so nothing there can answer any of the three calls.
        var lib = Library(
            ("Rigs/Calls", """
                asset: RigController
                states:
                  - { name: A, length: 1, events: [ { at: 0.1, call: Ping }, { at: 0.2, call: Nope }, { at: 0.3, call: Say, text: x } ] }
                """),
            ("Characters/Good", "components:\n  AnimationRig: { controller: Rigs/Calls }\n  Listener: ~\n"),
            ("Characters/Bare", "children:\n  - name: Form\n    components: { AnimationRig: { controller: Rigs/Calls } }\n"));
        var problems = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains(problems, p => p.StartsWith("Characters/Good.yaml:2:", StringComparison.Ordinal) && p.Contains("calls 'Nope', which no component of this object has"));
        Assert.Equal(1, problems.Count(p => p.StartsWith("Characters/Good.yaml", StringComparison.Ordinal)));
        // One fault for each of the three events, named by the path from the root object to the
        // child that holds the rig.
        Assert.Equal(3, problems.Count(p => p.StartsWith("Characters/Bare.yaml", StringComparison.Ordinal) && p.Contains("Bare/Form: AnimationRig")));
    }
}
