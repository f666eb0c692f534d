/*
 * Checks the path from animation data to a visible figure: clips are sampled into a Pose, the
 * skeleton turns a Pose into joints and orientations, and the figure builder turns it into
 * coloured shapes. Some tests call the sampler or solver directly, while others spawn a rig in a
 * TestHost and let frames move its time. Host frames last 1/60 s, so expected values follow from
 * the frame count. The last test covers the curves for UI elements, which scale, fade and shift a
 * whole element instead of bones.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Platform.Animation.RigKit;

namespace Quorvath.Tests.Platform.Animation;

public class PoseTests
{
    /// <summary>
    /// Gives the size of a rotation from 0 to 180 degrees. The absolute value makes q and -q, which
    /// are the same rotation, read alike, and the clamp keeps a W rounded slightly above 1 from
    /// turning Acos into NaN. The sign is lost, so an arm at -80 reads as 80.
    /// </summary>
    private static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * Rotations.Rad2Deg;

    /// <summary>
    /// Only the first key gets the ease, because a key's ease shapes the stretch that leaves it for
    /// the next key.
    /// </summary>
    private static AnimationClip ArmClip(float from, float to, Ease ease = Ease.Linear, float t0 = 0f, float t1 = 1f) => new()
    {
        Poses = [new PoseKey { T = t0, Ease = ease, UpperArmL = new(0, 0, from) }, new PoseKey { T = t1, UpperArmL = new(0, 0, to) }],
    };

    /// <summary>
    /// The arm goes from -80 to 0, so the expected angle is 80 * (1 - eased t). At t = 0.25 Smooth
    /// gives 3t² - 2t³ = 0.15625 and so 67.5, In gives t² = 0.0625 and so 75, and Out gives 1 -
    /// 0.75² = 0.4375 and so 45. Hold stays on the first key even at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 60f)]
    [InlineData(Ease.Smooth, 0.25f, 67.5f)]
    [InlineData(Ease.In, 0.25f, 75f)]
    [InlineData(Ease.Out, 0.25f, 45f)]
    [InlineData(Ease.Hold, 0.75f, 80f)]
    public void Poses_ease_from_key_to_key(Ease ease, float t, float expected)
    {
        var pose = new Pose();
        PoseSampler.SamplePose(ArmClip(-80, 0, ease), t, pose);
        Assert.Equal(expected, Degrees(pose[Bone.UpperArmL]), 2);
        // A bone that no key mentions stays at identity.
        Assert.Equal(Quaternion.Identity, pose[Bone.UpperArmR]);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0.2f, 40f)]
    [InlineData(0.8f, 10f)]
    [InlineData(1f, 10f)]
    public void Outside_its_keys_a_clip_holds_the_nearest_one(float t, float expected)
    {
        var pose = new Pose();
        PoseSampler.SamplePose(ArmClip(-40, -10, t0: 0.2f, t1: 0.8f), t, pose);
        Assert.Equal(expected, Degrees(pose[Bone.UpperArmL]), 2);
    }

    [Fact]
    public void During_a_transition_the_pose_blends_from_the_current_state_to_the_next()
    {
        // The raised arm comes from a single key, which holds for the whole loop, and Rest has an
        // empty clip. Any change in the sampled pose therefore comes from the blend alone.
        using var t = new TestHost();
        var up = new AnimationClip { Poses = [new PoseKey { UpperArmL = new(0, 0, -90), Offset = new(0, -0.2f, 0) }] };
        var c = Controller([P("go", RigParameterKind.Trigger)],
            [new RigState { Name = "Raised", Length = 1, Loop = true, Clip = up }, new RigState { Name = "Rest", Length = 1, Loop = true, Clip = new AnimationClip() }],
            T("Raised", "Rest", duration: 0.5f, when: If("go")));
        var (rig, _) = Spawn(t.Scene, c);
        var pose = new Pose();
        rig.SamplePose(pose);
        Assert.Equal(90f, Degrees(pose[Bone.UpperArmL]), 2);

        rig.SetTrigger("go");
        // Fifteen frames are 0.25 s, half of the 0.5 transition: the arm is halfway from 90 to 0
        // degrees and the offset halfway from -0.2 to 0.
        t.RunFrames(15);
        rig.SamplePose(pose);
        Assert.Equal(45f, Degrees(pose[Bone.UpperArmL]), 1);
        Assert.Equal(-0.1f, pose.Offset.Y, 3);

        t.RunFrames(15);
        rig.SamplePose(pose);
        Assert.Equal(0f, Degrees(pose[Bone.UpperArmL]), 2);
    }

    [Fact]
    public void The_skeleton_stands_on_the_floor_facing_forward_and_limbs_swing_the_documented_way()
    {
        Span<Vector3> j = stackalloc Vector3[Pose.BoneCount];
        Span<Quaternion> o = stackalloc Quaternion[Pose.BoneCount];
        var pose = new Pose();
        // Solve fills both spans from the pose, and Tip reads them rather than the pose. After
        // each change to the pose Solve has to run again, or the checks would see the previous
        // stance.
        Skeleton.Solve(pose, j, o);
        var headTop = Skeleton.Tip(Bone.Head, j, o).Y;
        Assert.InRange(headTop, 1.75f, 1.85f);
        Assert.InRange(Skeleton.Tip(Bone.FootL, j, o).Y, -0.01f, 0.06f);
        // Fixes the axes the other checks rely on: left is -X, right is +X, up is +Y and forward
        // is +Z.
        Assert.True(j[(int)Bone.HandL].X < -0.15f && j[(int)Bone.HandR].X > 0.15f);
        Assert.True(Skeleton.Tip(Bone.FootR, j, o).Z > 0.1f, "toes point forward");

        pose[Bone.UpperArmR] = Rotations.FromEuler(-90, 0, 0);      // arm straight forward
        pose[Bone.LowerLegL] = Rotations.FromEuler(90, 0, 0);       // knee bent, shin back
        pose[Bone.UpperArmL] = Rotations.FromEuler(0, 0, -90);      // left arm out to the side
        Skeleton.Solve(pose, j, o);
        // Vector3 is copied by value, so this keeps the upright shoulder for the last check
        // although the later Solve overwrites the span.
        var shoulder = j[(int)Bone.UpperArmR];
        var hand = Skeleton.Tip(Bone.HandR, j, o);
        Assert.True(hand.Z - shoulder.Z > 0.5f && MathF.Abs(hand.Y - shoulder.Y) < 0.05f);
        Assert.True(Skeleton.Tip(Bone.LowerLegL, j, o).Z < -0.35f);
        Assert.True(Skeleton.Tip(Bone.HandL, j, o).X < -0.7f);

        pose[Bone.Chest] = Rotations.FromEuler(20, 0, 0);           // lean forward: the arm goes with the chest
        Skeleton.Solve(pose, j, o);
        Assert.True(j[(int)Bone.Head].Z > 0.05f);
        // The arm reaches more than 0.5 forward, so a 20 degree lean lowers the hand by at least
        // 0.5 * sin 20 = 0.17 relative to its shoulder.
        Assert.True(Skeleton.Tip(Bone.HandR, j, o).Y < shoulder.Y - 0.1f);
    }

    [Fact]
    public void A_figure_is_built_as_a_humanoid_with_its_palette_and_accessories()
    {
        // Each part gets its own colour, because the shapes are told apart below by colour alone:
        // blue for hair, green for the tail, yellow for the right hand.
        var figure = new FigureRenderer
        {
            Torso = new Color(0.9f, 0.1f, 0.1f),
            Bones = [new BoneStyle { Bone = Bone.HandR, Color = Color.Yellow }],
            Accessories = [new FigureAccessory { Kind = AccessoryKind.HairSpikes, Count = 5, Size = 0.15f, Color = Color.Blue },
                           new FigureAccessory { Kind = AccessoryKind.Tail, Count = 4, Size = 0.6f, Color = Color.Green }],
        };
        var shapes = new FigureShapes().Build(figure, new Pose());
        // Hair and tail are left out so that the height range measures the body and not the spikes
        // above it.
        var body = shapes.Where(s => s.Color != Color.Blue && s.Color != Color.Green).ToList();
        Assert.InRange(body.Max(s => s.Top), 1.7f, 1.85f);
        Assert.Contains(body, s => s.Color == figure.Torso && s.A.Y > 1.2f);
        Assert.Contains(body, s => s.Color == Color.Yellow && s.A.X > 0.15f && s.A.Y < 1f);

        var spikes = shapes.Where(s => s.Color == Color.Blue && s.Kind == ShapeKind.Frustum).ToList();
        Assert.Equal(5, spikes.Count);
        Assert.All(spikes, s => Assert.True(s.B.Y > 1.75f, "spikes rise above the head"));
        var tail = shapes.Where(s => s.Color == Color.Green).ToList();
        Assert.Equal(4, tail.Count);
        Assert.True(tail[^1].B.Z < -0.3f, "the tail trails behind");
    }

    [Fact]
    public void A_ui_element_pops_fades_and_rises_with_its_clip_and_ends_with_one_play()
    {
        using var t = new TestHost();
        // Key times are shares of the state's length, here 2 s, so T = 0.8 is reached after 1.6 s.
        var banner = new AnimationClip
        {
            Scale = [new CurveKey { T = 0, V = 0.2f, Ease = Ease.Out }, new CurveKey { T = 0.15f, V = 1.2f }, new CurveKey { T = 0.25f, V = 1f }],
            Alpha = [new CurveKey { T = 0, V = 1 }, new CurveKey { T = 0.8f, V = 1 }, new CurveKey { T = 1, V = 0 }],
            Offset = [new OffsetKey { T = 0, V = Vector2.Zero }, new OffsetKey { T = 1, V = new Vector2(0, 60) }],
        };
        var template = new SceneObject("Banner");
        template.AddComponent<AnimationRig>().Controller = Controller([], [new RigState { Name = "Show", Length = 2f, Clip = banner }]);
        template.AddComponent<EndsWithItsAnimation>();
        var copy = t.Scene.Spawn(template);
        var rig = copy.GetComponent<AnimationRig>()!;
        Assert.Equal(0.2f, rig.SampleUi().Scale, 3);

        // One second is normalized time 0.5: the scale is past its last key and holds 1, the fade
        // has not begun, and the offset is half of 60.
        t.RunFrames(60);
        var mid = rig.SampleUi();
        Assert.Equal(1f, mid.Scale, 3);
        Assert.Equal(1f, mid.Alpha, 3);
        Assert.Equal(30f, mid.Offset.Y, 1);

        // 1.9 s is normalized 0.95, three quarters of the way through the fade from 0.8 to 1,
        // which leaves alpha 0.25.
        t.RunFrames(54);                                   // 1.9 s
        Assert.Equal(0.25f, rig.SampleUi().Alpha, 2);
        Assert.False(copy.IsDestroyed);
        // Frame 120 ends the 2 s play; the seventh frame leaves one to spare, so rounding at the
        // very end cannot decide the test.
        t.RunFrames(7);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>Lives for one play of its rig's state, as banners and floating texts do.</summary>
    private sealed class EndsWithItsAnimation : Component
    {
        protected override void OnLateFrame()
        {
            // Compares with >= because a frame's step need not land exactly on the end.
            if (GetComponent<AnimationRig>()!.GetCurrentStateInfo(0).NormalizedTime >= 1f) Host.Destroy(Object);
        }
    }
}
