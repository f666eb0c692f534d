using System.Numerics;

namespace Quorvath.Platform.Animation;

/// <summary>How a key eases into the next one.</summary>
public enum Ease { Linear, Smooth, In, Out, Hold }

/// <summary>
/// Keyframed poses of the fighters' skeleton, and curves for UI elements (scale, alpha, offset). Key times
/// are normalized (0 to 1 over the clip); before the first key the first holds, after the last the last.
/// </summary>
/// <remarks>Baked on first use, so change it only before that.</remarks>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds of one play, used by states that give no length of their own.</summary>
    public float Length = 1f;

    public List<PoseKey> Poses = new();
    public List<CurveKey> Scale = new();
    public List<CurveKey> Alpha = new();
    public List<OffsetKey> Offset = new();

    private BakedClip? _baked;

    internal BakedClip Baked => _baked ??= BakedClip.Build(this);

    public override void AfterLoad() => _baked = null;

    public override IEnumerable<string> Validate()
    {
        if (!(Length > 0)) yield return "length must be more than 0 seconds";
        foreach (var p in Check("poses", (Poses ?? []).Select(k => k?.T))) yield return p;
        foreach (var p in Check("scale", (Scale ?? []).Select(k => k?.T))) yield return p;
        foreach (var p in Check("alpha", (Alpha ?? []).Select(k => k?.T))) yield return p;
        foreach (var p in Check("offset", (Offset ?? []).Select(k => k?.T))) yield return p;
    }

    private static IEnumerable<string> Check(string list, IEnumerable<float?> times)
    {
        var last = float.NegativeInfinity;
        var i = 0;
        foreach (var t in times)
        {
            i++;
            if (t is null) continue;
            if (!(t >= 0 && t <= 1)) yield return $"{list}: key {i}: t must be from 0 to 1";
            else if (t < last) yield return $"{list}: key {i}: keys must be in time order";
            last = t.Value;
        }
    }
}

/// <summary>
/// One pose: Euler angles in degrees per bone, about the parent's axes (applied Z, then X, then Y). A hanging
/// limb swings forward with negative X; the spine and head lean forward with positive X; negative Z lifts a
/// left limb outward and positive Z a right one; Y twists. Bones not written stay at rest.
/// </summary>
[Serializable]
public sealed class PoseKey
{
    public float T;
    public Ease Ease;
    /// <summary>Moves the whole body from its rest place (a crouch lowers it, a lunge pushes it forward).</summary>
    public Vector3 Offset;
    public Vector3 Pelvis, Spine, Chest, Head;
    public Vector3 UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR;
    public Vector3 UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR;

    internal Vector3 Angles(Bone b) => b switch
    {
        Bone.Pelvis => Pelvis, Bone.Spine => Spine, Bone.Chest => Chest, Bone.Head => Head,
        Bone.UpperArmL => UpperArmL, Bone.LowerArmL => LowerArmL, Bone.HandL => HandL,
        Bone.UpperArmR => UpperArmR, Bone.LowerArmR => LowerArmR, Bone.HandR => HandR,
        Bone.UpperLegL => UpperLegL, Bone.LowerLegL => LowerLegL, Bone.FootL => FootL,
        Bone.UpperLegR => UpperLegR, Bone.LowerLegR => LowerLegR, _ => FootR,
    };
}

[Serializable]
public sealed class CurveKey
{
    public float T;
    public float V;
    public Ease Ease;
}

[Serializable]
public sealed class OffsetKey
{
    public float T;
    public Vector2 V;
    public Ease Ease;
}

/// <summary>A clip's keys sorted, with rotations turned into quaternions once.</summary>
internal sealed class BakedClip
{
    public float[] PoseTimes = [];
    public Ease[] PoseEases = [];
    public Quaternion[][] PoseRotations = [];
    public Vector3[] PoseOffsets = [];
    public (float[] T, float[] V, Ease[] E) Scale, Alpha;
    public (float[] T, Vector2[] V, Ease[] E) Offset;

    public static BakedClip Build(AnimationClip clip)
    {
        var b = new BakedClip();
        var poses = (clip.Poses ?? []).Where(k => k is not null).OrderBy(k => k.T).ToArray();
        b.PoseTimes = poses.Select(k => k.T).ToArray();
        b.PoseEases = poses.Select(k => k.Ease).ToArray();
        b.PoseOffsets = poses.Select(k => k.Offset).ToArray();
        b.PoseRotations = poses.Select(k =>
        {
            var q = new Quaternion[Pose.BoneCount];
            for (var i = 0; i < q.Length; i++) q[i] = Rotations.FromEuler(k.Angles((Bone)i));
            return q;
        }).ToArray();
        b.Scale = Curve(clip.Scale);
        b.Alpha = Curve(clip.Alpha);
        var offsets = (clip.Offset ?? []).Where(k => k is not null).OrderBy(k => k.T).ToArray();
        b.Offset = (offsets.Select(k => k.T).ToArray(), offsets.Select(k => k.V).ToArray(), offsets.Select(k => k.Ease).ToArray());
        return b;
    }

    private static (float[], float[], Ease[]) Curve(List<CurveKey>? keys)
    {
        var sorted = (keys ?? []).Where(k => k is not null).OrderBy(k => k.T).ToArray();
        return (sorted.Select(k => k.T).ToArray(), sorted.Select(k => k.V).ToArray(), sorted.Select(k => k.Ease).ToArray());
    }
}

/// <summary>Samples clips: poses for the renderer, curve values for the UI.</summary>
public static class PoseSampler
{
    /// <summary>The clip's pose at normalized time <paramref name="t"/> (0 to 1) into <paramref name="into"/>.</summary>
    public static void SamplePose(AnimationClip clip, float t, Pose into)
    {
        var b = clip.Baked;
        if (b.PoseTimes.Length == 0) { into.SetRest(); return; }
        var (i, u) = Segment(b.PoseTimes, b.PoseEases, t);
        var from = b.PoseRotations[i];
        if (u <= 0f || i + 1 >= b.PoseTimes.Length)
        {
            from.CopyTo(into.Rotations, 0);
            into.Offset = b.PoseOffsets[i];
            return;
        }
        var to = b.PoseRotations[i + 1];
        for (var k = 0; k < Pose.BoneCount; k++) into.Rotations[k] = Quaternion.Slerp(from[k], to[k], u);
        into.Offset = Vector3.Lerp(b.PoseOffsets[i], b.PoseOffsets[i + 1], u);
    }

    /// <summary>The clip's UI curves at normalized time <paramref name="t"/>; a missing curve gives scale 1, alpha 1, offset 0.</summary>
    public static UiCurves SampleUi(AnimationClip clip, float t)
    {
        var b = clip.Baked;
        return new UiCurves(Value(b.Scale, t, 1f), Value(b.Alpha, t, 1f), Value(b.Offset, t));
    }

    private static float Value((float[] T, float[] V, Ease[] E) c, float t, float none)
    {
        if (c.T.Length == 0) return none;
        var (i, u) = Segment(c.T, c.E, t);
        return i + 1 >= c.T.Length ? c.V[i] : c.V[i] + (c.V[i + 1] - c.V[i]) * u;
    }

    private static Vector2 Value((float[] T, Vector2[] V, Ease[] E) c, float t)
    {
        if (c.T.Length == 0) return Vector2.Zero;
        var (i, u) = Segment(c.T, c.E, t);
        return i + 1 >= c.T.Length ? c.V[i] : Vector2.Lerp(c.V[i], c.V[i + 1], u);
    }

    /// <summary>The key at or before <paramref name="t"/> and the eased fraction toward the next one.</summary>
    private static (int Index, float U) Segment(float[] times, Ease[] eases, float t)
    {
        if (t <= times[0]) return (0, 0f);
        var last = times.Length - 1;
        if (t >= times[last]) return (last, 0f);
        var i = 0;
        while (i < last && times[i + 1] <= t) i++;
        var span = times[i + 1] - times[i];
        var u = span > 0 ? (t - times[i]) / span : 1f;
        return (i, Apply(eases[i], u));
    }

    private static float Apply(Ease e, float u) => e switch
    {
        Ease.Smooth => u * u * (3f - 2f * u),
        Ease.In => u * u,
        Ease.Out => 1f - (1f - u) * (1f - u),
        Ease.Hold => 0f,
        _ => u,
    };
}
