/*
 * Advances an emitter's particles frame by frame and creates new ones. Step measures the emitter's
 * movement, ComputeSpace turns it and the chosen simulation space into a SpaceFrame,
 * UpdateParticles ages what is alive, and EmitFor works out how many births the frame owes from
 * rate, distance and bursts. Spawn builds each new particle, for EmitFor and for Emit. Live
 * particles fill the first _count slots of _particles in no fixed order, and Evaluate refreshes
 * the values derived from their age and position.
 */
using System.Numerics;

namespace Quorvath.Platform.Effects;

public sealed partial class EffectEmitter
{
    private const float Gravity = 9.81f;
    // A looping cycle shorter than this would spin the wrap loop for nothing.
    private const float MinCycle = 0.01f;

    /// <summary>The frames one simulation step works in.</summary>
    private readonly struct SpaceFrame
    {
        public Matrix4x4 EmitterToWorld { get; init; }
        public Matrix4x4 WorldToSim { get; init; }
        public Matrix4x4 SimToWorld { get; init; }
        /// <summary>How far the emitter moved this frame; new world-space particles are spread along it.</summary>
        public Vector3 Moved { get; init; }
        public Vector3 GravitySim { get; init; }
        public Vector3 InheritInitial { get; init; }
        /// <summary>
        /// A displacement for the whole frame, not a velocity, so it is added to positions without
        /// multiplying by dt.
        /// </summary>
        public Vector3 FollowSim { get; init; }
        public float SizeScale { get; init; }
    }

    /// <summary>One frame: age and move the live particles, then emit.</summary>
    internal void Step(float dt)
    {
        var position = Node.Position;
        // The first step after activation counts as no movement, so an object activated far away
        // emits nothing by distance and inherits no speed.
        if (!_hasLastPosition) { _lastPosition = position; _hasLastPosition = true; }
        var moved = position - _lastPosition;
        _velocity = dt > 0 ? moved / dt : Vector3.Zero;
        var space = ComputeSpace(moved);
        // Runs before emission because Spawn already gives newborns their share of this frame; the
        // other order would age them twice.
        if (_count > 0) UpdateParticles(dt, in space);
        if (_playing) EmitFor(dt, moved.Length(), in space);
        _lastPosition = position;
    }

    private SpaceFrame ComputeSpace(Vector3 moved = default)
    {
        var emitterToWorld = Node.WorldMatrix;
        var local = SimulationSpace == SimulationSpace.Local;
        // A custom space whose node is missing or destroyed falls back to world space.
        var simToWorld = SimulationSpace switch
        {
            SimulationSpace.Local => emitterToWorld,
            SimulationSpace.Custom when CustomSpace.IsAlive() => CustomSpace!.WorldMatrix,
            _ => Matrix4x4.Identity,
        };
        // A zero scale cannot be inverted; such particles are invisible anyway.
        if (!Matrix4x4.Invert(simToWorld, out var worldToSim)) worldToSim = Matrix4x4.Identity;

        Vector3 inheritInitial = default, follow = default;
        // Particles in the emitter's own frame already move with it, so inheriting its motion would count it twice.
        if (!local && InheritVelocity is { Enabled: true } inherit)
        {
            if (inherit.Mode == InheritVelocityMode.Initial) inheritInitial = _velocity * inherit.Multiplier;
            else follow = Vector3.TransformNormal(moved * inherit.Multiplier, worldToSim);
        }
        // The mean of the absolute axis scales: (1, -2, 3) gives 2, so mirroring cannot make a
        // size negative.
        var scale = Node.LossyScale;
        return new SpaceFrame
        {
            EmitterToWorld = emitterToWorld,
            WorldToSim = worldToSim,
            SimToWorld = simToWorld,
            Moved = local ? Vector3.Zero : moved,
            GravitySim = Vector3.TransformNormal(new Vector3(0, -Gravity * GravityModifier, 0), worldToSim),
            InheritInitial = inheritInitial,
            FollowSim = follow,
            SizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f,
        };
    }

    private void UpdateParticles(float dt, in SpaceFrame space)
    {
        var gravity = space.GravitySim * dt;
        // Drag 2 at dt 0.1 keeps 0.8 of the velocity. The floor at 0 stops a long frame from
        // reversing it.
        var drag = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var follow = space.FollowSim;
        var particles = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i stays put, so the moved particle
                // still gets its own update.
                p = particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt + follow;
            Evaluate(ref p, in space);
            i++;
        }
    }

    private void EmitFor(float dt, float distance, in SpaceFrame space)
    {
        var emitDt = dt;
        if (_delayLeft > 0)
        {
            // With 0.04 s of delay left and a frame of 0.1 s, emission gets the remaining 0.06 s.
            if (dt < _delayLeft) { _delayLeft -= dt; return; }
            emitDt = dt - _delayLeft;
            _delayLeft = 0;
        }

        var bursts = 0;
        var t0 = _time;
        var t1 = t0 + emitDt;
        if (!Looping)
        {
            var end = MathF.Max(0f, Duration);
            // The step that reaches the end includes it, so a burst timed exactly at Duration
            // still fires; earlier steps leave their end to the next one.
            var finished = t1 >= end;
            if (finished) t1 = end;
            bursts += CountBursts(t0, t1, includeEnd: finished);
            _rateCarry += RateOverTime * MathF.Max(0f, t1 - t0);
            _time = t1;
            if (finished) _playing = false;
        }
        else
        {
            var cycle = MathF.Max(Duration, MinCycle);
            // With a cycle of 1 s, going from 0.9 by 0.3 s counts 0.9 to 1.0, then 0 to 0.2, and
            // _time ends at 0.2.
            for (var wraps = 0; t1 >= cycle; wraps++)
            {
                // Bounds the work of a huge time step: after 64 wraps the remaining whole cycles
                // are dropped without emitting, and only the position within the cycle is kept.
                if (wraps == 64) { t1 %= cycle; t0 = 0; break; }
                bursts += CountBursts(t0, cycle, includeEnd: false);
                _rateCarry += RateOverTime * (cycle - t0);
                t1 -= cycle;
                t0 = 0;
            }
            bursts += CountBursts(t0, t1, includeEnd: false);
            _rateCarry += RateOverTime * (t1 - t0);
            _time = t1;
        }
        _distanceCarry += RateOverDistance * distance;

        // Only whole particles are born and the fraction waits: 10 per second at 0.04 s a frame
        // adds 0.4, so the third frame gives one and keeps 0.2.
        var fromRate = (int)_rateCarry;
        _rateCarry -= fromRate;
        var fromDistance = (int)_distanceCarry;
        _distanceCarry -= fromDistance;

        // Rate and distance particles take the free room first, bursts get the rest. What does not
        // fit is lost, as the carries are already reduced.
        var room = Math.Max(0, MaxParticles - _count);
        var spread = Math.Min(fromRate + fromDistance, room);
        // Spread this frame's particles over the frame: a fast emitter leaves an even stream, not clumps.
        for (var i = 0; i < spread; i++)
        {
            // Four particles get f = 0.25, 0.5, 0.75 and 1, so the first is three quarters of a
            // frame old and the last is new.
            var f = (i + 1f) / spread;
            Spawn(in space, f, (1f - f) * dt);
        }
        bursts = Math.Min(bursts, Math.Max(0, MaxParticles - _count));
        for (var i = 0; i < bursts; i++) Spawn(in space, 1f, 0f);
    }

    private int CountBursts(float from, float to, bool includeEnd)
    {
        var list = Bursts;
        if (list is null || list.Count == 0) return 0;
        var total = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || b.Count <= 0) continue;
            var cycles = Math.Max(1, b.Cycles);
            var interval = MathF.Max(b.Interval, 1e-3f);
            for (var k = 0; k < cycles; k++)
            {
                var t = b.Time + k * interval;
                // The window includes its start but not its end, so a burst on the border of two
                // steps counts once. Time 0.5 with 3 cycles at interval 0.2 fires at 0.5, 0.7 and
                // 0.9.
                if (t >= from && (t < to || (includeEnd && t <= to))) total += b.Count;
            }
        }
        return total;
    }

    /// <summary>One new particle, born at fraction <paramref name="f"/> of this frame and already <paramref name="age"/> old.</summary>
    private void Spawn(in SpaceFrame space, float f, float age)
    {
        if (_count >= MaxParticles) return;
        // Must come before the ref below is taken, because growing replaces the array.
        EnsureCapacity(_count + 1);
        var rng = _system!.Random;
        SampleShape(rng, out var localPos, out var localDir);

        var speed = RangeOf(rng, StartSpeed);
        // Steps back along this frame's movement: f = 0.25 places the birth three quarters of the
        // way back to the last position.
        var worldPos = Vector3.Transform(localPos, space.EmitterToWorld) - space.Moved * (1f - f);
        var worldDir = Vector3.TransformNormal(localDir, space.EmitterToWorld).NormalizedOrZero();
        var worldVel = worldDir * speed + space.InheritInitial;

        ref var p = ref _particles[_count++];
        p.Position = Vector3.Transform(worldPos, space.WorldToSim);
        p.Velocity = Vector3.TransformNormal(worldVel, space.WorldToSim);
        p.Lifetime = MathF.Max(1e-3f, RangeOf(rng, StartLifetime));
        // Kept below the lifetime, so a very short-lived particle is still alive when the frame is
        // drawn.
        p.Age = MathF.Min(age, p.Lifetime * 0.999f);
        p.StartSize = RangeOf(rng, StartSize) * space.SizeScale;
        p.StartColor = StartColor;
        if (p.Age > 0) p.Position += p.Velocity * p.Age;
        Evaluate(ref p, in space);
    }

    private void Evaluate(ref Particle p, in SpaceFrame space)
    {
        // Stays from 0 to below 1: expired particles are removed before this call, and Spawn keeps
        // the lifetime above zero.
        var t = p.Age / p.Lifetime;
        p.Size = p.StartSize * EffectCurves.Evaluate(SizeOverLifetime, t);
        p.Color = p.StartColor * EffectCurves.Evaluate(ColorOverLifetime, t);
        p.WorldPosition = Vector3.Transform(p.Position, space.SimToWorld);
    }

    private void SampleShape(RandomSource rng, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                // Particles tilt outward by how far from the centre they start, so the cone opens cleanly.
                var azimuth = rng.Range(0f, MathF.Tau);
                // The square root spreads starts evenly over the disc's area, where a plain roll
                // would crowd the centre: 0.25 gives half the radius.
                var rho = EmitFromShell ? 1f : MathF.Sqrt(rng.Value);
                var (sin, cos) = MathF.SinCos(azimuth);
                var tilt = rho * Math.Clamp(ShapeAngle, 0f, 180f) * Rotations.Deg2Rad;
                var (st, ct) = MathF.SinCos(tilt);
                position = new Vector3(cos * rho * ShapeRadius, sin * rho * ShapeRadius, 0f);
                direction = new Vector3(st * cos, st * sin, ct);
                break;
            }
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                var dir = rng.OnUnitSphere;
                if (Shape == EmitterShape.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                // The cube root does the same for volume: a roll of 0.125 gives half the radius.
                var r = EmitFromShell ? 1f : MathF.Cbrt(rng.Value);
                position = dir * (r * ShapeRadius);
                direction = dir;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = rng.OnUnitSphere;
                break;
        }
    }

    /// <summary>
    /// Equal bounds draw nothing from the random stream, so making a range constant shifts the
    /// rolls that follow.
    /// </summary>
    private static float RangeOf(RandomSource rng, Vector2 range) => range.X == range.Y ? range.X : rng.Range(range.X, range.Y);

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return;
        // Starts at 16 and doubles up to MaxParticles: with a limit of 1000, 512 grows to 1000.
        // The pool may hand out a longer array, so Spawn checks the limit itself.
        var size = Math.Min(Math.Max(Math.Max(16, _particles.Length * 2), needed), Math.Max(1, MaxParticles));
        var pool = _system!.ParticlePool;
        var next = pool.Rent(size);
        // Copied before the old array goes back, since another emitter may rent it afterwards.
        _particles.AsSpan(0, _count).CopyTo(next);
        if (_particles.Length > 0) pool.Return(_particles);
        _particles = next;
    }
}
