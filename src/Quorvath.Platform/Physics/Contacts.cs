using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>
/// Exact contact of a capsule with the shapes colliders have: the direction that separates them fastest and how
/// far they overlap along it (negative: the gap between them). Closed forms, so a mover pressed against another
/// mover or a wall costs a few dozen multiplications rather than a general convex solver's iterations.
/// </summary>
internal static class Contacts
{
    /// <summary>A capsule: the segment from <see cref="A"/> to <see cref="B"/>, swept by <see cref="Radius"/>.</summary>
    public readonly record struct Capsule(Vector3 A, Vector3 B, float Radius)
    {
        public static Capsule Upright(Vector3 centre, float radius, float halfLength) =>
            new(centre - new Vector3(0, halfLength, 0), centre + new Vector3(0, halfLength, 0), radius);

        public static Capsule Along(Vector3 centre, Quaternion rotation, float radius, float halfLength)
        {
            var axis = Vector3.Transform(Vector3.UnitY, rotation) * halfLength;
            return new(centre - axis, centre + axis, radius);
        }
    }

    /// <summary>
    /// Contact of capsule <paramref name="c"/> with <paramref name="other"/>: <paramref name="away"/> is the unit
    /// direction that moves the capsule out, <paramref name="depth"/> how far it must go (negative when apart),
    /// <paramref name="point"/> the nearest point of the other shape's surface. Cores that meet on one point have
    /// no nearer side: they part along X, toward <paramref name="side"/> (−1 or 1), which the caller picks so
    /// that two fighters on one spot go opposite ways rather than one climbing the other.
    /// </summary>
    public static void Of(in Capsule c, ColliderProxy other, out Vector3 away, out float depth, out Vector3 point, float side = 1f)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
                var centre = other.Center;
                RoundContact(ClosestOnSegment(c.A, c.B, centre), centre, c.Radius + other.Radius, other.Radius, side, out away, out depth, out point);
                break;
            case ShapeKind.Capsule:
                var o = Capsule.Along(other.Center, other.Orientation.ToQ(), other.Radius, other.HalfLength);
                Vector3 onC, onOther;
                if (IsUpright(c) && IsUpright(o) && UprightNearest(c, o, out onC, out onOther)) { }
                else ClosestBetweenSegments(c.A, c.B, o.A, o.B, out onC, out onOther);
                RoundContact(onC, onOther, c.Radius + other.Radius, other.Radius, side, out away, out depth, out point);
                break;
            default:
                CapsuleBox(c, other.Center, other.Orientation.ToQ(), other.HalfExtents, out away, out depth, out point);
                break;
        }
    }

    // Two round shapes whose cores are nearest at a (ours) and b (theirs): apart along a − b.
    private static void RoundContact(Vector3 a, Vector3 b, float radii, float otherRadius, float side, out Vector3 away, out float depth, out Vector3 point)
    {
        var d = a - b;
        var distance = d.Length();
        away = distance > 1e-6f ? d / distance : new Vector3(side < 0 ? -1 : 1, 0, 0);
        depth = radii - distance;
        point = b + away * otherRadius;
    }

    private static bool IsUpright(in Capsule c) => c.A.X == c.B.X && c.A.Z == c.B.Z;

    /// <summary>
    /// Two standing capsules (every mover): where their cores share heights the nearest points are level with
    /// each other, so the way out is exactly level too. False when they share none (the ends are nearest).
    /// </summary>
    private static bool UprightNearest(in Capsule c, in Capsule o, out Vector3 onC, out Vector3 onO)
    {
        var low = MathF.Max(MathF.Min(c.A.Y, c.B.Y), MathF.Min(o.A.Y, o.B.Y));
        var high = MathF.Min(MathF.Max(c.A.Y, c.B.Y), MathF.Max(o.A.Y, o.B.Y));
        if (low > high) { onC = onO = default; return false; }
        var y = (low + high) * 0.5f;
        onC = new Vector3(c.A.X, y, c.A.Z);
        onO = new Vector3(o.A.X, y, o.A.Z);
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        if (lengthSq < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
    }

    /// <summary>The nearest points of segments p0–p1 and q0–q1 (one pair of them when the segments are parallel).</summary>
    public static void ClosestBetweenSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            s = t = 0;
        }
        else if (a < 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments have a whole run of nearest pairs: start from p0's end.
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>Capsule against a box (centre, rotation, half extents), worked in the box's own frame.</summary>
    public static void CapsuleBox(in Capsule c, Vector3 boxCentre, Quaternion boxRotation, Vector3 half, out Vector3 away, out float depth, out Vector3 point)
    {
        var toLocal = Quaternion.Conjugate(boxRotation);
        var a = Vector3.Transform(c.A - boxCentre, toLocal);
        var b = Vector3.Transform(c.B - boxCentre, toLocal);
        var t = NearestToBox(a, b, half, out var distanceSq);
        Vector3 localAway, localPoint;
        if (distanceSq > 1e-12f)
        {
            // The core is outside: the way out runs from the box's nearest point to the core's.
            var onSegment = Vector3.Lerp(a, b, t);
            var onBox = Vector3.Clamp(onSegment, -half, half);
            var distance = MathF.Sqrt(distanceSq);
            localAway = (onSegment - onBox) / distance;
            depth = c.Radius - distance;
            localPoint = onBox;
        }
        else
        {
            // The core passes through the box: the shallowest of the separating axes (the box's faces, and the
            // edges crossed with the core) is the way out.
            InsideBox(a, b, half, out localAway, out var overlap);
            depth = overlap + c.Radius;
            // The core's end deepest along the way out, carried back to the box's surface.
            var deepest = Vector3.Dot(a, localAway) < Vector3.Dot(b, localAway) ? a : b;
            localPoint = deepest + localAway * overlap;
        }
        away = Vector3.Transform(localAway, boxRotation);
        point = boxCentre + Vector3.Transform(localPoint, boxRotation);
    }

    /// <summary>
    /// Where along a → b (0…1) the segment comes nearest a box centred on the origin, and the squared distance
    /// there. The squared distance is a convex piecewise quadratic in that fraction, its pieces bounded where
    /// the segment crosses a face plane, so the minimum of each piece is found exactly.
    /// </summary>
    private static float NearestToBox(Vector3 a, Vector3 b, Vector3 half, out float distanceSq)
    {
        var d = b - a;
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0f;
        for (var i = 0; i < 3; i++)
        {
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            foreach (var bound in (ReadOnlySpan<float>)[-half[i], half[i]])
            {
                var t = (bound - a[i]) / di;
                if (t > 0f && t < 1f) cuts[n++] = t;
            }
        }
        cuts[n++] = 1f;
        cuts[..n].Sort();

        var bestT = 0f;
        distanceSq = float.MaxValue;
        for (var k = 0; k + 1 < n; k++)
        {
            var (t0, t1) = (cuts[k], cuts[k + 1]);
            var mid = (t0 + t1) * 0.5f;
            // On this piece each axis is below, inside or above its slab; the outside ones add a square.
            float num = 0, den = 0;
            for (var i = 0; i < 3; i++)
            {
                var x = a[i] + d[i] * mid;
                var bound = x > half[i] ? half[i] : x < -half[i] ? -half[i] : float.NaN;
                if (float.IsNaN(bound)) continue;
                num += d[i] * (bound - a[i]);
                den += d[i] * d[i];
            }
            var best = den > 1e-12f ? Math.Clamp(num / den, t0, t1) : t0;
            var sq = DistanceSqToBox(a + d * best, half);
            if (sq < distanceSq) { distanceSq = sq; bestT = best; }
        }
        return bestT;
    }

    private static float DistanceSqToBox(Vector3 p, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>For a segment through the box: the separating axis it overlaps least along, pointing out toward the segment, and that overlap.</summary>
    private static void InsideBox(Vector3 a, Vector3 b, Vector3 half, out Vector3 axis, out float overlap)
    {
        var centre = (a + b) * 0.5f;
        var extent = (b - a) * 0.5f;
        overlap = float.MaxValue;
        axis = Vector3.UnitY;
        Span<Vector3> candidates = stackalloc Vector3[6];
        candidates[0] = Vector3.UnitX;
        candidates[1] = Vector3.UnitY;
        candidates[2] = Vector3.UnitZ;
        var count = 3;
        var along = extent.LengthSquared() > 1e-12f ? Vector3.Normalize(extent) : Vector3.Zero;
        for (var i = 0; i < 3 && along != Vector3.Zero; i++)
        {
            var cross = Vector3.Cross(candidates[i], along);
            if (cross.LengthSquared() > 1e-6f) candidates[count++] = Vector3.Normalize(cross);
        }
        for (var k = 0; k < count; k++)
        {
            var n = candidates[k];
            var boxReach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
            var segmentReach = MathF.Abs(Vector3.Dot(extent, n));
            var apart = Vector3.Dot(centre, n);
            var o = boxReach + segmentReach - MathF.Abs(apart);
            if (o >= overlap) continue;
            overlap = o;
            axis = apart < 0 ? -n : n;
        }
    }
}
