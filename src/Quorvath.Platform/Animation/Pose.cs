using System.Numerics;

namespace Quorvath.Platform.Animation;

/// <summary>The bones of the fighters' skeleton. Left is −X, right +X; the figure faces +Z.</summary>
public enum Bone
{
    Pelvis, Spine, Chest, Head,
    UpperArmL, LowerArmL, HandL,
    UpperArmR, LowerArmR, HandR,
    UpperLegL, LowerLegL, FootL,
    UpperLegR, LowerLegR, FootR,
}

/// <summary>
/// Local rotations of every bone (relative to its rest orientation in its parent) and the pelvis offset from
/// its rest height. Identity everywhere is the rest pose: standing, arms hanging, legs straight.
/// </summary>
public sealed class Pose
{
    public const int BoneCount = 16;

    public Pose() => SetRest();

    public Quaternion[] Rotations { get; } = new Quaternion[BoneCount];

    /// <summary>Moves the pelvis (and so the whole body) from its rest place, in the figure's own space.</summary>
    public Vector3 Offset { get; set; }

    public Quaternion this[Bone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    public void SetRest()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Offset = Vector3.Zero;
    }

    public void CopyFrom(Pose other)
    {
        other.Rotations.CopyTo(Rotations, 0);
        Offset = other.Offset;
    }

    /// <summary>Blends <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> into <paramref name="into"/> (which may be either).</summary>
    public static void Blend(Pose a, Pose b, float t, Pose into)
    {
        t = MathUtil.Clamp01(t);
        for (var i = 0; i < BoneCount; i++) into.Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
        into.Offset = Vector3.Lerp(a.Offset, b.Offset, t);
    }
}

/// <summary>What a clip does to a UI element at one moment.</summary>
public readonly record struct UiCurves(float Scale, float Alpha, Vector2 Offset)
{
    public static readonly UiCurves Identity = new(1f, 1f, Vector2.Zero);

    public static UiCurves Lerp(UiCurves a, UiCurves b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new UiCurves(a.Scale + (b.Scale - a.Scale) * t, a.Alpha + (b.Alpha - a.Alpha) * t, Vector2.Lerp(a.Offset, b.Offset, t));
    }
}
