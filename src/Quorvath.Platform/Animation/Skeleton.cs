using System.Numerics;

namespace Quorvath.Platform.Animation;

/// <summary>
/// The fighters' humanoid skeleton at rest, about 1.8 units tall with the feet on y = 0, facing +Z.
/// Each bone has a joint (its place in the parent's frame) and a tip (the end of its segment in its own frame).
/// </summary>
public static class Skeleton
{
    private static readonly int[] ParentOf = new int[Pose.BoneCount];
    private static readonly Vector3[] JointOf = new Vector3[Pose.BoneCount];
    private static readonly Vector3[] TipOf = new Vector3[Pose.BoneCount];
    private static readonly float[] RadiusOf = new float[Pose.BoneCount];

    /// <summary>Height of the pelvis joint at rest.</summary>
    public const float PelvisHeight = 0.95f;

    /// <summary>Radius of the head, whose centre sits half a head above the head joint.</summary>
    public const float HeadRadius = 0.12f;

    static Skeleton()
    {
        Define(Bone.Pelvis, null, new(0, PelvisHeight, 0), new(0, 0.12f, 0), 0.1f);
        Define(Bone.Spine, Bone.Pelvis, new(0, 0.12f, 0), new(0, 0.2f, 0), 0.085f);
        Define(Bone.Chest, Bone.Spine, new(0, 0.2f, 0), new(0, 0.26f, 0), 0.12f);
        Define(Bone.Head, Bone.Chest, new(0, 0.3f, 0), new(0, 2 * HeadRadius, 0), HeadRadius);
        foreach (var (side, upper, lower, hand, thigh, shin, foot) in new[]
                 {
                     (-1f, Bone.UpperArmL, Bone.LowerArmL, Bone.HandL, Bone.UpperLegL, Bone.LowerLegL, Bone.FootL),
                     (1f, Bone.UpperArmR, Bone.LowerArmR, Bone.HandR, Bone.UpperLegR, Bone.LowerLegR, Bone.FootR),
                 })
        {
            Define(upper, Bone.Chest, new(0.2f * side, 0.24f, 0), new(0, -0.28f, 0), 0.055f);
            Define(lower, upper, new(0, -0.28f, 0), new(0, -0.25f, 0), 0.045f);
            Define(hand, lower, new(0, -0.25f, 0), new(0, -0.09f, 0), 0.05f);
            Define(thigh, Bone.Pelvis, new(0.1f * side, -0.02f, 0), new(0, -0.43f, 0), 0.075f);
            Define(shin, thigh, new(0, -0.43f, 0), new(0, -0.43f, 0), 0.06f);
            Define(foot, shin, new(0, -0.43f, 0), new(0, -0.03f, 0.17f), 0.045f);
        }
    }

    private static void Define(Bone b, Bone? parent, Vector3 joint, Vector3 tip, float radius)
    {
        ParentOf[(int)b] = parent is { } p ? (int)p : -1;
        JointOf[(int)b] = joint;
        TipOf[(int)b] = tip;
        RadiusOf[(int)b] = radius;
    }

    /// <summary>The bone's parent, or null for the pelvis. Parents come before their children in <see cref="Bone"/> order.</summary>
    public static Bone? Parent(Bone b) => ParentOf[(int)b] >= 0 ? (Bone)ParentOf[(int)b] : null;

    public static Vector3 RestJoint(Bone b) => JointOf[(int)b];
    public static Vector3 RestTip(Bone b) => TipOf[(int)b];

    /// <summary>A plain thickness for the bone's limb; figures scale it.</summary>
    public static float DefaultRadius(Bone b) => RadiusOf[(int)b];

    /// <summary>Places every bone of <paramref name="pose"/> in the figure's own space: joint positions and orientations.</summary>
    public static void Solve(Pose pose, Span<Vector3> joints, Span<Quaternion> orientations)
    {
        if (joints.Length < Pose.BoneCount || orientations.Length < Pose.BoneCount)
            throw new ArgumentException($"Need room for {Pose.BoneCount} bones.");
        var rot = pose.Rotations;
        for (var i = 0; i < Pose.BoneCount; i++)
        {
            var p = ParentOf[i];
            if (p < 0)
            {
                joints[i] = JointOf[i] + pose.Offset;
                orientations[i] = rot[i];
            }
            else
            {
                joints[i] = joints[p] + Vector3.Transform(JointOf[i], orientations[p]);
                orientations[i] = Quaternion.Normalize(orientations[p] * rot[i]);
            }
        }
    }

    /// <summary>The far end of a solved bone's segment.</summary>
    public static Vector3 Tip(Bone b, ReadOnlySpan<Vector3> joints, ReadOnlySpan<Quaternion> orientations) =>
        joints[(int)b] + Vector3.Transform(TipOf[(int)b], orientations[(int)b]);
}
