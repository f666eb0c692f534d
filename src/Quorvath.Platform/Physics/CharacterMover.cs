using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>
/// A kinematic upright capsule that moves by displacements, sliding along solid colliders and other
/// movers. It is itself a collider: rays hit it, triggers see it, other movers are blocked by it.
/// </summary>
[SingleOnObject]
public sealed class CharacterMover : Collider, IContentValidated
{
    private const int MaxIterations = 5;
    private const float MinMove = 1e-6f;

    /// <summary>Radius before the node's scale (the larger of its X and Z).</summary>
    public float Radius = 0.5f;

    /// <summary>Whole height, end caps included; below twice the radius it is a sphere.</summary>
    public float Height = 2f;

    /// <summary>Gap kept between the capsule and what it touches, so the next move starts clear of it.</summary>
    public float SkinWidth = 0.01f;

    /// <summary>Surfaces at most this many degrees off level count as ground (Below); steeper ones as sides.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Off: the mover passes through everything and nothing sees it (as when disabled).</summary>
    public bool DetectCollisions = true;

    private readonly List<MoverHit> _hits = new();
    private readonly List<MoverHit> _dispatch = new();
    private bool _dispatching;

    /// <summary>The last move touched something below (within <see cref="SlopeLimit"/> of level).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move over the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    public IEnumerable<string> ValidateContent()
    {
        if (!(Radius > 0)) yield return $"Radius {Radius} must be positive";
        if (!(Height > 0)) yield return $"Height {Height} must be positive";
        if (!(SkinWidth > 0 && SkinWidth < Radius)) yield return $"SkinWidth {SkinWidth} must be above 0 and below the radius";
        if (!(SlopeLimit is >= 0 and < 90)) yield return $"SlopeLimit {SlopeLimit} must be from 0 up to (not including) 90 degrees";
        if (IsTrigger) yield return "a mover cannot be a trigger; put a trigger collider beside it";
    }

    internal override bool ActsAsTrigger => false;
    internal override bool ActsAsSolid => DetectCollisions;
    internal override bool Present => DetectCollisions;
    internal override bool FollowsRotation => false;

    internal override ShapeParams Params => new(Center, new Vector3(Radius, Height, 0), default);

    internal override void BuildShape(Vector3 scale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion localRotation)
    {
        kind = ShapeKind.Capsule;
        halfExtents = default;
        radius = Positive(Radius * MathF.Max(scale.X, scale.Z));
        halfLength = MathF.Max(0, Height * scale.Y * 0.5f - radius);
        localRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> (world units), stopping at solid colliders and sliding along them.
    /// With collisions off, disabled or not in a scene it moves freely. OnMoverHit runs afterwards on this
    /// object's components, once per collider touched. A zero move leaves <see cref="IsGrounded"/> as it was.
    /// </summary>
    public CollisionFlags Move(Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z))
            throw new ArgumentException($"Move on '{Object.Name}' got a non-finite displacement {delta}.", nameof(delta));
        var node = Node;
        var start = node.Position;
        var world = World;
        if (world is null || !DetectCollisions)
        {
            node.Position = start + delta;
            Finish(start, CollisionFlags.None, grounded: false);
            return CollisionFlags.None;
        }
        if (delta.LengthSquared() < MinMove * MinMove)
        {
            Velocity = Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }

        world.SyncTransforms();
        var pos = Proxy!.Center;
        var offset = pos - start;
        var skin = MathF.Max(SkinWidth, 1e-4f);
        var groundCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * (MathF.PI / 180f));
        var flags = CollisionFlags.None;
        _hits.Clear();

        Span<Vector3> planes = stackalloc Vector3[MaxIterations];
        var planeCount = 0;
        var remaining = delta;
        var travelled = 0f;
        var dir0 = delta / delta.Length();
        // Overlaps left by whatever placed the mover (the fight plane's lock, a teleport, another mover's move)
        // are resolved once, here: sweeps that start inside something tell nothing and cost the most.
        for (var i = 0; i < MaxIterations && world.DeepestOverlap(this, pos, out var inside, out var away, out var depth, out var at); i++)
        {
            pos += away * (depth + skin);
            flags |= Classify(away, groundCos);
            AddHit(new MoverHit(inside, at, away, dir0, 0));
        }
        for (var i = 0; i < MaxIterations; i++)
        {
            var len = remaining.Length();
            if (len < MinMove) break;
            var dir = remaining / len;
            // Sweeping a skin further finds what we are about to touch, so resting contact is seen every move.
            var castLength = len + skin;
            if (!world.SweepMover(this, pos, dir * castLength, out var other, out var towardOther, out var fraction))
            {
                pos += remaining;
                travelled += len;
                break;
            }

            Vector3 normal, point;
            float advance;
            if (fraction <= 0f || towardOther == Vector3.Zero)
            {
                // Touching or overlapping already: the sweep gives no normal, the contact test does.
                PhysicsWorld.Penetration(this, pos, other, out normal, out var depth, out point);
                if (depth + skin > 0) pos += normal * (depth + skin);
                advance = 0;
            }
            else
            {
                var hitDistance = fraction * castLength;
                // The sweep finds when they touch; the exact contact there says which way the surface faces
                // (two standing fighters always meet level, with no sliver of up or down in it).
                PhysicsWorld.Penetration(this, pos + dir * hitDistance, other, out normal, out _, out point);
                advance = MathF.Min(hitDistance, len);
                pos += dir * advance;
                var gap = (hitDistance - advance) * -Vector3.Dot(dir, normal);
                if (gap < skin) pos += normal * (skin - gap);
            }
            travelled += advance;
            flags |= Classify(normal, groundCos);
            AddHit(new MoverHit(other, point, normal, dir, travelled));

            remaining = Slide(dir * (len - advance), normal, planes, ref planeCount);
            // Never let sliding turn the move around (corners would jitter).
            if (Vector3.Dot(remaining, delta) <= 0) break;
        }

        // A slanted or tiny move can end within the skin of the ground without its sweep reaching it
        // (walking while paused); look straight down so standing stays standing.
        if ((flags & CollisionFlags.Below) == 0 && delta.Y <= 0) ProbeGround(world, ref pos, skin, groundCos, travelled, ref flags);

        node.Position = pos - offset;
        world.Refit(this);
        Finish(start, flags, (flags & CollisionFlags.Below) != 0);
        DispatchHits();
        return flags;
    }

    private void ProbeGround(PhysicsWorld world, ref Vector3 pos, float skin, float groundCos, float travelled, ref CollisionFlags flags)
    {
        var probe = new Vector3(0, -2 * skin, 0);
        if (!world.SweepMover(this, pos, probe, out var other, out var towardOther, out var fraction)) return;
        Vector3 normal, point;
        if (fraction <= 0f || towardOther == Vector3.Zero)
        {
            PhysicsWorld.Penetration(this, pos, other, out normal, out _, out point);
        }
        else
        {
            PhysicsWorld.Penetration(this, pos + probe * fraction, other, out normal, out _, out point);
            var gap = fraction * 2 * skin;
            if (normal.Y >= groundCos && gap > skin) pos.Y -= gap - skin;   // settle back to the skin gap
        }
        if (normal.Y < groundCos) return;
        flags |= CollisionFlags.Below;
        AddHit(new MoverHit(other, point, normal, -Vector3.UnitY, travelled));
    }

    private void Finish(Vector3 start, CollisionFlags flags, bool grounded)
    {
        CollisionFlags = flags;
        IsGrounded = grounded;
        var dt = Object.Host?.Clock.DeltaTime ?? 0f;
        Velocity = dt > 0 ? (Node.Position - start) / dt : Vector3.Zero;
    }

    private static CollisionFlags Classify(Vector3 normal, float groundCos)
    {
        if (normal.Y >= groundCos) return CollisionFlags.Below;
        if (normal.Y <= -groundCos) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>Removes the part of the motion that goes into the new contact plane and into earlier ones.</summary>
    private static Vector3 Slide(Vector3 motion, Vector3 normal, Span<Vector3> planes, ref int planeCount)
    {
        var into = Vector3.Dot(motion, normal);
        if (into < 0) motion -= normal * into;
        for (var p = 0; p < planeCount; p++)
        {
            if (Vector3.Dot(motion, planes[p]) >= -1e-6f) continue;
            // Two planes at once: only the crease between them is free.
            var crease = Vector3.Cross(planes[p], normal);
            if (crease.LengthSquared() < 1e-10f) continue;
            crease = Vector3.Normalize(crease);
            motion = crease * Vector3.Dot(motion, crease);
            for (var q = 0; q < planeCount; q++)
                if (Vector3.Dot(motion, planes[q]) < -1e-6f) return Vector3.Zero;
            break;
        }
        if (planeCount < planes.Length) planes[planeCount++] = normal;
        return motion;
    }

    private void AddHit(MoverHit hit)
    {
        foreach (var h in _hits)
            if (h.Collider == hit.Collider) return;
        _hits.Add(hit);
    }

    // Hooks run after the move is complete; they may move this mover again or change ignore rules.
    private void DispatchHits()
    {
        if (_hits.Count == 0) return;
        var batch = _dispatching ? new List<MoverHit>(_hits) : _dispatch;
        if (!_dispatching) { batch.Clear(); batch.AddRange(_hits); }
        var outer = !_dispatching;
        _dispatching = true;
        try
        {
            var comps = Object.ComponentList;
            foreach (var hit in batch)
            {
                var n = comps.Count;
                for (var i = 0; i < n && i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (!c.Hooks.MoverHit || !c.Activated || c.Removed) continue;
                    try { c.CallMoverHit(hit); }
                    catch (Exception e) { Object.Host?.Fault(c, "OnMoverHit", e); }
                }
            }
        }
        finally
        {
            if (outer) _dispatching = false;
        }
    }
}
