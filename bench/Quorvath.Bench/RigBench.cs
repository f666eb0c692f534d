/*
 * Measures animation rigs in two ways: whole scene ticks with 100 driven rigs, and posing and
 * building a single figure without ticking. FighterLike builds one controller that all the rigs
 * share, and a Driver beside each rig sets its parameters every frame so that transitions and
 * events keep occurring. Parameter, state and event method names are plain strings that tie Driver
 * to the controller, so a rename has to be made on both sides. Both byte figures have a target of
 * zero.
 */
using Quorvath.Platform;
using Quorvath.Platform.Animation;

namespace Quorvath.Bench;

/// <summary>Animation rigs: 100 fighter-like rigs driven and advanced each frame, and the cost of posing one figure.</summary>
public sealed class RigBench : IBenchmark
{
    public string Name => "rig";
    public string Description => "100 rigs set their parameters and advance per frame (time, bytes); sampling and building one figure";

    /// <summary>
    /// Used both to declare the controller's parameters and to set them in Driver, so the two lists
    /// cannot drift apart.
    /// </summary>
    private static readonly string[] Bools = ["IsGrounded", "IsMoving", "IsBlocking", "IsPowerDashing", "IsKnockback", "IsPowerUp", "IsHit", "IsFatigue"];

    /// <summary>Drives its rig the way a fighter does: every parameter each frame, an attack now and then.</summary>
    private sealed class Driver : Component
    {
        public AnimationRig? rig;
        public int seed;
        private int _frame;
        public int hits;

        /// <summary>
        /// OnFrame uses this without a null check, so the object must carry an AnimationRig by the
        /// time the driver starts; Run adds the rig first.
        /// </summary>
        protected override void OnStart() => rig = GetComponent<AnimationRig>();

        protected override void OnFrame()
        {
            var r = rig!;
            _frame++;
            // Cycles through 0 to 0.6 in steps of 0.1. The seed shifts the phase: with seed 13,
            // frame 1 gives 14 % 7 = 0.
            r.SetFloat("inputX", (_frame + seed) % 7 * 0.1f);
            r.SetFloat("inputY", 0f);
            // Each flag is true on one frame in 97 and false on the others, and all eight change
            // together.
            foreach (var b in Bools) r.SetBool(b, (_frame + seed) % 97 == 0);
            // Runs 0, 1, 2, so the combo transitions, which need a value greater than 1, have
            // their condition met on one frame in three.
            r.SetInteger("comboLevel", (_frame + seed) % 3);
            if ((_frame + seed) % 40 == 0) r.SetTrigger("TriggerAttack");
            if ((_frame + seed) % 150 == 0) r.SetTrigger("TriggerHit");
            // The result is discarded; the reads are there for their cost. NextState is read only
            // when the current state is not tagged Attack.
            _ = r.CurrentState.IsTag("Attack") || r.NextState.IsTag("Attack");
        }

        /// <summary>
        /// These three methods carry the names given as Call strings in FighterLike. The punch
        /// event that names the step-in method has Number 0.5, a positive value.
        /// </summary>
        public void _animationAttackHitEnable() => hits++;
        public void _animationStepInTrigger(float speed) => hits += speed > 0 ? 1 : 0;
        public void _animationTriggerFootstep() => hits++;
    }

    private static RigController FighterLike()
    {
        var c = new RigController { Path = "Bench/Fighter", Entry = "Idle" };
        foreach (var n in new[] { "inputX", "inputY", "moveSpeed" }) c.Parameters.Add(new RigParameter { Name = n, Kind = RigParameterKind.Float });
        foreach (var n in Bools) c.Parameters.Add(new RigParameter { Name = n, Kind = RigParameterKind.Bool });
        c.Parameters.Add(new RigParameter { Name = "comboLevel", Kind = RigParameterKind.Int });
        foreach (var n in new[] { "TriggerAttack", "TriggerHit", "TriggerReset" }) c.Parameters.Add(new RigParameter { Name = n, Kind = RigParameterKind.Trigger });

        c.States.Add(new RigState { Name = "Idle", Length = 1.2f, Loop = true, Events = [new RigEvent { At = 0.5f, Call = "_animationTriggerFootstep" }] });
        for (var i = 1; i <= 3; i++)
            c.States.Add(new RigState
            {
                Name = "Punch-" + i, Tag = "Attack", Length = 0.4f,
                Events = [new RigEvent { At = 0.1f, Call = "_animationStepInTrigger", Number = 0.5f }, new RigEvent { At = 0.4f, Call = "_animationAttackHitEnable" }],
            });
        c.States.Add(new RigState { Name = "Hit", Tag = "Hit", Length = 0.5f });
        RigCondition If(string p, RigConditionOp op = RigConditionOp.True, float v = 0) => new() { Parameter = p, Op = op, Value = v };
        c.Transitions.Add(new RigTransition { From = RigController.AnyState, To = "Hit", Conditions = [If("TriggerHit")], Duration = 0.05f });
        c.Transitions.Add(new RigTransition { From = "Idle", To = "Punch-1", Conditions = [If("TriggerAttack")], Duration = 0.05f });
        // A combo step needs comboLevel 2 as well as the exit time. That time, 0.8, is below the 1
        // of the return to Idle, so the step can come due first.
        c.Transitions.Add(new RigTransition { From = "Punch-1", To = "Punch-2", Conditions = [If("comboLevel", RigConditionOp.Greater, 1)], ExitTime = 0.8f, Duration = 0.05f });
        c.Transitions.Add(new RigTransition { From = "Punch-2", To = "Punch-3", Conditions = [If("comboLevel", RigConditionOp.Greater, 1)], ExitTime = 0.8f, Duration = 0.05f });
        foreach (var s in new[] { "Punch-1", "Punch-2", "Punch-3", "Hit" })
            c.Transitions.Add(new RigTransition { From = s, To = "Idle", ExitTime = 1f, Duration = 0.1f });
        // The right upper arm goes to -80 at the middle key and back by the last, so sampling has
        // a changing pose to work out.
        var clip = new AnimationClip { Poses = [new PoseKey { T = 0 }, new PoseKey { T = 0.5f, UpperArmR = new(-80, 0, 0) }, new PoseKey { T = 1 }] };
        // Runs after the last state is added; a state added below this loop would have no clip.
        foreach (var s in c.States) s.Clip = clip;
        return c;
    }

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var controller = FighterLike();
        for (var i = 0; i < 100; i++)
        {
            var o = scene.CreateObject("Fighter" + i);
            o.AddComponent<AnimationRig>().Controller = controller;
            // Multiples of 13 spread the rigs over the cycles. Since 13 and 40 share no factor,
            // two or three of the 100 rigs trigger an attack on any one frame, instead of all at
            // once.
            o.AddComponent<Driver>().seed = i * 13;
        }
        // Takes each driver through about 15 attack triggers and 4 hit triggers before anything is
        // measured.
        host.RunFrames(600);
        report.Figure("frame_100_rigs", Measure.MicrosPerCall(() => scene.Tick(), 3000), "us");
        report.Figure("frame_100_rigs_bytes", Measure.BytesPerCall(() => scene.Tick(), 3000), "B", 0);

        // What the renderer pays per figure each drawn frame.
        var rig = scene.Objects[0].GetComponent<AnimationRig>()!;
        var figure = new FigureRenderer { Accessories = [new FigureAccessory { Kind = AccessoryKind.HairSpikes, Count = 7 }, new FigureAccessory { Kind = AccessoryKind.Tail, Count = 6 }] };
        // Pose and shapes are created once and reused by each Draw, so their own allocation stays
        // out of the per-figure bytes.
        var pose = new Pose();
        var shapes = new FigureShapes();
        // SamplePose has to come first: it fills the pose that Build then reads.
        void Draw()
        {
            rig.SamplePose(pose);
            shapes.Build(figure, pose, 1f);
        }
        report.Figure("pose_and_shapes_per_figure", Measure.MicrosPerCall(Draw, 20000), "us");
        report.Figure("pose_and_shapes_per_figure_bytes", Measure.BytesPerCall(Draw, 2000), "B", 0);
    }
}
